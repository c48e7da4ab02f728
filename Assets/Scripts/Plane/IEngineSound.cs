namespace Dogfight;

/// <summary>
/// The plane's sound component as the flight model sees it: when the engine is switched on the
/// flight model asks the component on the plane's root that implements this to start the
/// engine sound. The plane sound component implements it; a plane without one stays silent.
/// </summary>
public interface IEngineSound
{
    /// <summary>Starts the sound of a running engine.</summary>
    void StartEngineSound();
}

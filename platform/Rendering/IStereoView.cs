namespace Dogfight.Platform.Rendering;

/// <summary>
/// A world system that asks the renderer for two eye views side by side (the headset runtime).
/// The renderer looks for one among the world's systems, so it never names the headset.
/// </summary>
public interface IStereoView
{
    /// <summary>Whether the frame is drawn as two eye views now.</summary>
    bool StereoActive { get; }

    /// <summary>Distance between the eyes in metres.</summary>
    float EyeSeparation { get; }
}

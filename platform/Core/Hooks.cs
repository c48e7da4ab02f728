namespace Dogfight.Platform.Core;

// A component opts into a hook by implementing its interface. The world checks these once,
// when the component becomes live, and keeps one list per hook, so components that do not
// implement a hook cost nothing every frame.

/// <summary>Runs once when the component is created: after its template or scene has set every authored value, before any first-frame hook.</summary>
public interface IAtCreation
{
    /// <summary>The creation hook.</summary>
    void AtCreation();
}

/// <summary>Runs every time the component becomes enabled and active (also right after creation).</summary>
public interface IWhenEnabled
{
    /// <summary>The enabled hook.</summary>
    void WhenEnabled();
}

/// <summary>Runs every time the component stops being enabled and active, including when it or its object is destroyed or its scene unloads.</summary>
public interface IWhenDisabled
{
    /// <summary>The disabled hook.</summary>
    void WhenDisabled();
}

/// <summary>Runs once, at the first frame in which the component is enabled, before its first every-frame hook.</summary>
public interface IAtFirstFrame
{
    /// <summary>The first-frame hook.</summary>
    void AtFirstFrame();
}

/// <summary>Runs once per rendered frame.</summary>
public interface IEveryFrame
{
    /// <summary>The every-frame hook.</summary>
    void EveryFrame();
}

/// <summary>Runs once per rendered frame, after every every-frame hook and the timed routines.</summary>
public interface IAfterEveryFrame
{
    /// <summary>The after-every-frame hook.</summary>
    void AfterEveryFrame();
}

/// <summary>Runs once per fixed physics step, before the physics world advances.</summary>
public interface IEveryPhysicsStep
{
    /// <summary>The physics-step hook.</summary>
    void EveryPhysicsStep();
}

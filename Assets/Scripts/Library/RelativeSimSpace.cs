using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Lets a particle effect simulate in the frame of the scene object "World", which follows the
/// floating origin, so smoke already in the air stays where it was left while the player is
/// re-centred. Without such an object the particles stay in world space.
/// </summary>
public sealed class RelativeSimSpace : Component, IAtFirstFrame
{
    /// <summary>Name of the scene object whose frame the particles live in.</summary>
    public const string FrameName = "World";

    /// <summary>The particle emitter to switch (authored; the one on this object when unset).</summary>
    public ParticleEmitter? myParticleSystem;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        myParticleSystem ??= Get<ParticleEmitter>();
        if (myParticleSystem == null) return;
        SceneObject? frame = World.FindObject(FrameName);
        myParticleSystem.CustomFrame = frame;
        myParticleSystem.SimulationFrame = frame != null ? SimulationFrame.Custom : SimulationFrame.World;
    }
}

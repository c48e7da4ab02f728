using Dogfight.Platform.Core;

namespace Dogfight.Platform.Audio;

/// <summary>
/// The ears of the scene: put it on the main camera's object. 3D sources are attenuated and
/// panned relative to the first active listener; with none, relative to the world origin.
/// </summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc />
    protected internal override void Activated() => AudioSystem.Of(World).AddListener(this);

    /// <inheritdoc />
    protected internal override void Deactivated() => World.GetSystem<AudioSystem>()?.RemoveListener(this);
}

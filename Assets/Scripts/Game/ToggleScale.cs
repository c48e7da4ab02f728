using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>A left-right mirrored preview: every target is scaled (−1, 1, 1) while <see cref="ToggleMirror"/> is on, (1, 1, 1) otherwise, every frame.</summary>
public sealed class ToggleScale : Component, IEveryFrame
{
    private static readonly Vector3 Mirrored = new(-1f, 1f, 1f);

    /// <summary>The toggle that decides.</summary>
    public UiToggle? ToggleMirror;
    /// <summary>The objects scaled.</summary>
    public List<SceneObject> Targets = new();

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (ToggleMirror == null) return;
        Vector3 scale = ToggleMirror.IsOn ? Mirrored : Vector3.One;
        for (int i = 0; i < Targets.Count; i++)
        {
            SceneObject t = Targets[i];
            if (t != null && t.Exists && t.LocalScale != scale) t.LocalScale = scale;
        }
    }
}

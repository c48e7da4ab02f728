using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Passes a source's opacity on: its own "_Color" becomes white with three times the source's "_Color" alpha (not clamped).</summary>
public sealed class UI_CopyAlpha : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The object whose opacity is copied.</summary>
    public SceneObject? Source;

    private IColorTarget? source;
    private IColorTarget? target;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        source = ColorTargets.For(Source);
        target = ColorTargets.For(Object);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (source == null || target == null) return;
        if (!source.TryGetColor(ColorTargets.MainColor, out Color c)) return;
        target.SetColor(ColorTargets.MainColor, new Color(1f, 1f, 1f, 3f * c.A));
    }
}

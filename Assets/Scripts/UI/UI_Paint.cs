using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>A livery swatch: one frame after its start it tints the image on its object with entry <see cref="ColorIndex"/> of the menu's paint colours.</summary>
public sealed class UI_Paint : Component, IAtFirstFrame
{
    /// <summary>Index into <see cref="MenuManager.PaintColors"/>.</summary>
    public int ColorIndex;
    /// <summary>The object carrying the <see cref="MenuManager"/>.</summary>
    public SceneObject? Settings;

    /// <inheritdoc />
    public void AtFirstFrame() => Run(Tint());

    private IEnumerator<Wait> Tint()
    {
        // The menu's colour lists are authored on its own object; waiting a frame lets it settle.
        yield return Wait.NextFrame;
        var colors = Settings?.Get<MenuManager>()?.PaintColors;
        var image = Get<UiImage>();
        if (colors == null || image == null || (uint)ColorIndex >= (uint)colors.Count) yield break;
        image.Color = colors[ColorIndex];
    }
}

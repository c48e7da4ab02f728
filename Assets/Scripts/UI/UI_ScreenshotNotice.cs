using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Tells where a screenshot went: after F12 has saved one, its path ("~/Pictures/…" for the
/// home directory) shows on the text element of this object for <see cref="Seconds"/>, or the
/// failure when it could not be saved. Without a window (no renderer) it stays hidden.
/// </summary>
public sealed class UI_ScreenshotNotice : Component, IAtFirstFrame, IAfterEveryFrame
{
    /// <summary>Seconds the notice stays up (real time).</summary>
    public const float Seconds = 4f;

    private UiText? _text;
    private RenderSystem? _renderer;
    private string? _seen;
    private float _age = Seconds;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _text = Get<UiText>();
        _renderer = World.GetSystem<RenderSystem>();
        // A screenshot taken before this scene is not news here.
        _seen = _renderer?.LastScreenshot.Path;
        if (_text != null) _text.Rect.Visible = false;
    }

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (_text == null || _renderer == null) return;
        var (path, written) = _renderer.LastScreenshot;
        if (path != null && !ReferenceEquals(path, _seen))
        {
            _seen = path;
            _age = 0f;
            // Once per screenshot.
            _text.Text = written ? "SCREENSHOT SAVED TO " + Shorten(path) : "THE SCREENSHOT COULD NOT BE SAVED TO " + Shorten(path);
        }
        else _age += Time.RealFrameTime;
        bool show = _age < Seconds;
        if (_text.Rect.Visible != show) _text.Rect.Visible = show;
    }

    /// <summary>The path with the home directory written as "~".</summary>
    public static string Shorten(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}

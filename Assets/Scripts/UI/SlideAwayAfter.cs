using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Slides a panel of its object away (its <see cref="UI_Mobility"/>, to the left) once the match
/// has run for <see cref="Seconds"/> of game time, so a help card shows at the start of play and
/// then gets out of the way; time stands still while the game is paused.
/// </summary>
public sealed class SlideAwayAfter : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>Seconds of play before the panel slides away.</summary>
    public float Seconds = 10f;

    private UI_Mobility? _panel;
    private float _shown;
    private bool _gone;

    /// <inheritdoc />
    public void AtFirstFrame() => _panel = Get<UI_Mobility>();

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_gone || _panel == null) return;
        _shown += Time.FrameTime;
        if (_shown < Seconds) return;
        _panel.ShiftLeft();
        _gone = true;
    }
}

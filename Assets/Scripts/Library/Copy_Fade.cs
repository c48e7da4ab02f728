using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Copies another object's fade onto its own every frame. With <see cref="Extra"/> it shows
/// only while the source's second colour is switched on, and then follows the source's fade
/// (a glow that lights up with a looked-at board).
/// </summary>
public sealed class Copy_Fade : Component, IAtFirstFrame, IEveryFrame
{
    /// <summary>The object whose fade is copied.</summary>
    public SceneObject? ToBeCopied;

    /// <summary>Show only while the source's second colour is switched.</summary>
    public bool Extra;

    /// <summary>Whether it copied in the last frame; nothing reads it.</summary>
    public bool copy;

    private Fade? _own, _source;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _own = QuizStage.Require<Fade>(this, Object, "its own object");
        _source = QuizStage.Require<Fade>(this, ToBeCopied, "the object to copy");
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (_own == null || _source == null) return;
        if (!Extra)
        {
            _own.FadeMeOut = _source.FadeMeOut;
            _own.FadeMyColor = _source.FadeMyColor;
        }
        else
        {
            _own.FadeMeOut = !_source.FadeMyColor;
            if (_source.FadeMyColor) _own.FadeMeOut = _source.FadeMeOut;
        }
        copy = true;
    }
}

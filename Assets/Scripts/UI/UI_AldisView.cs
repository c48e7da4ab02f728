using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The eyepiece of the telescopic sight on the HUD: while the pilot looks through it (<see
/// cref="AldisSight"/>), a dark surround with a round field of view, its rim and fine cross
/// wires; hidden otherwise.
/// </summary>
public sealed class UI_AldisView : Component, IAfterEveryFrame
{
    private AldisSight? _sight;
    private SceneObject? _player;
    private UiRect? _rect;

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (GameManager.Player1 != _player)
        {
            _player = GameManager.Player1;
            _sight = GameManager.HasPlayer ? _player!.Get<AldisSight>() : null;
        }
        _rect ??= Get<UiRect>();
        bool show = _sight is { Active: true };
        if (_rect != null && _rect.Visible != show) _rect.Visible = show;
    }
}

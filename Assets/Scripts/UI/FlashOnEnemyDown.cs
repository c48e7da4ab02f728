using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>Flashes the <see cref="UI_Flash"/> of its object each time an enemy goes down, so the score line that tells of it catches the eye.</summary>
public sealed class FlashOnEnemyDown : Component, IAtFirstFrame, IEveryFrame
{
    private UI_Flash? _flash;
    private int _seen;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        _flash = Get<UI_Flash>();
        _seen = GameManager.DeadEnemies;
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        int down = GameManager.DeadEnemies;
        // A new wave counts from 0 again.
        if (down > _seen) _flash?.Flash();
        _seen = down;
    }
}

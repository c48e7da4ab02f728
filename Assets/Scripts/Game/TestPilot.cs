using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Test scene only: hands the player's seat to someone else once the player's plane exists, so a
/// match can be played out headless: the computer pilot, the scripted pursuer, or nobody at all
/// (the plane flies on untouched, as a player who has walked away would leave it).
/// </summary>
public sealed class TestPilot : Component, IEveryFrame
{
    /// <summary>Who flies the player's plane.</summary>
    public enum Kind
    {
        /// <summary>The player, through the plane's own controls.</summary>
        Player,
        /// <summary>The same computer pilot as the enemies and wingmen.</summary>
        Computer,
        /// <summary>The scripted pursuer (<see cref="PursuitPilot"/>).</summary>
        Pursuer,
        /// <summary>Nobody: no input at all.</summary>
        Idle,
    }

    /// <summary>Who takes the seat (authored).</summary>
    public Kind Pilot;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (!GameManager.HasPlayer) return;
        SceneObject plane = GameManager.Player1!;
        switch (Pilot)
        {
            case Kind.Computer:
                if (plane.Get<PlaneController>() is { } controls) controls.Enabled = false;
                World.BeginBuild();
                var ai = plane.Add<PlaneAI>();
                ai.SeekRange = PlaneTemplates.AiSeekRange;
                ai.AttackRange = PlaneTemplates.AiAttackRange;
                ai.Guns = plane.FindChild(PlaneTemplates.AiGun);
                World.EndBuild();
                ai.SetTarget();
                break;
            case Kind.Pursuer:
                if (plane.Get<PlaneController>() is { } manual) manual.Enabled = false;
                plane.Add<PursuitPilot>();
                break;
        }
        Remove();
    }
}

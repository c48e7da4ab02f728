using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Input;
using Dogfight.Platform.Physics;
using Dogfight.Platform.Rendering;
using Dogfight.Tests.Game.Match;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.UI;

/// <summary>
/// The player's burst on an enemy held 55 m ahead of the guns, drawn in a window: the strikes
/// throw bright sparks on the target, and once it goes down the panel credits the kill. Set
/// DOGFIGHT_SHOT_DIR to keep the screenshots.
/// </summary>
[Collection("ClassWideState")]
public class HudWindowTests
{
    public HudWindowTests() => ClassWideState.Reset();

    /// <summary>Keeps the one enemy parked on the guns' line and the trigger held.</summary>
    private sealed class Range : Component, IEveryPhysicsStep, IEveryFrame
    {
        public const float Ahead = 55f;
        public SceneObject? Target;

        public void EveryFrame()
        {
            ((ScriptedInputDevice)World.Input).SetButton("Button 8", GameManager.HasPlayer && Target != null);
            if (Target != null || !GameManager.HasPlayer) return;
            var enemies = World.FindAllWithTag(GameManager.TeamB);
            if (enemies.Count == 0) return;
            Target = enemies[0];
            if (Target.Get<PlaneAI>() is { } pilot) pilot.Enabled = false;
            Target.Get<RigidBody>()!.Kinematic = true;
        }

        public void EveryPhysicsStep()
        {
            if (Target == null || !GameManager.HasPlayer || Target.Tag == GameManager.Trash) return;
            SceneObject player = GameManager.Player1!;
            // Flying away from the guns, its fuselage on their line (the guns sit 0.65 m above the hub).
            Target.SetPlacement(player.Position + player.Up * 0.65f + player.Forward * Ahead, player.Rotation);
        }
    }

    private static (World World, WindowShot Shot, Vector3 Target) Fly(int frames, string name, int enemies = 1, bool chase = false)
    {
        var world = MatchWorlds.Make(withPlanes: false);
        CameraViewToggle.ChaseAtStart = chase;
        Settings.EnemyNumber = enemies;
        Settings.WingmanNumber = 0;
        world.LoadSceneNow("Game_Dogfight");
        var range = world.CreateObject("Range").Add<Range>();
        WindowShot shot = WindowShot.Take(world, name, 1280, 720, frames);
        Assert.Equal(0, shot.ExitCode);
        Vector3 target = default;
        if (range.Target != null && Camera.MainOf(world) is { } cam) target = cam.ProjectToScreen(range.Target.Position, 1280, 720);
        return (world, shot, target);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBurstThrowsBrightSparksOnTheTarget(bool chase)
    {
        var (world, shot, target) = Fly(22, chase ? "sparks-chase" : "sparks", chase: chase);
        using (world)
        {
            Assert.True(world.FindObject(HitSparks.ObjectName)!.Get<HitSparks>()!.Bursts > 0, "no strike threw sparks");
            // Around the target (y from the bottom in the projection): some warm, bright pixels.
            int cx = (int)target.X, cy = 720 - (int)target.Y, bright = 0;
            for (int y = cy - 45; y <= cy + 45; y++)
                for (int x = cx - 60; x <= cx + 60; x++)
                {
                    if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                    Color c = shot.Pixel(x, y);
                    if (c.R > 0.9f && c.G > 0.7f && c.R > c.B + 0.25f) bright++;
                }
            Assert.True(bright >= 6, $"{bright} spark pixels around the target at ({cx}, {cy})");
        }
    }

    [WindowFact]
    public void TheKillIsCreditedToThePlayerOnThePanel()
    {
        var (world, shot, _) = Fly(70, "kill", enemies: 2);
        using (world)
        {
            Assert.Equal(1, GameManager.PlayerKills);
            var menu = world.Find<InGameMenu>()!;
            Assert.Equal(("FOKKER DOWN — YOURS", "1 OF 2 ENEMIES · 1 YOURS", "SHOT DOWN BY YOU"),
                (menu.InfoTitle!.Text, menu.InfoText!.Text, menu.InfoCaption!.Text));
            // The panel's gold headline in the upper middle of the view.
            float r = 0, b = 0;
            for (int x = 540; x < 740; x++) { var c = shot.Pixel(x, 170); r += c.R; b += c.B; }
            Assert.True(r > b + 20f, $"no gold headline at the top of the view (red {r:0}, blue {b:0})");
        }
    }
}

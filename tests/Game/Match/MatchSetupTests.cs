/*
 * Checks how a match is put together: formations, first-frame wiring, detail levels, lighting, new
 * waves, the headset start and the settings taken from a command line. Most tests create a world
 * with Make, which also writes a small match into the static Settings, then override single
 * values, so overrides have to follow Make. They then call GameSetup directly, load a scene, or
 * use StartMatch, and read the outcome back through tags, names and GameManager. Settings and
 * GameManager are shared by the whole process, so each test depends on the reset done beforehand.
 */
using System.Numerics;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Headset;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;
using static Dogfight.Tests.Game.Match.MatchWorlds;

namespace Dogfight.Tests.Game.Match;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps tests that
/// write the same static state apart.
/// </summary>
[Collection("ClassWideState")]
public class MatchSetupTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every InlineData row also starts from
    /// reset state.
    /// </summary>
    public MatchSetupTests() => ClassWideState.Reset();

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers all three axes
    /// together and absorbs float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Alpha counts as a fourth component, so a colour with the right RGB but the wrong alpha
    /// fails.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True((expected.ToVector4() - actual.ToVector4()).Length() < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Worked row: "3:A:80:40" at distance 5 expects an S.E.5a at x 80, z 100·5 + 40 = 540. Height
    /// 15 becomes y = 1500, so both settings count in hundreds.
    /// </summary>
    [Theory]
    // k: plane (B lead and even, A odd), x, z offset from 100·D
    [InlineData(1, 5, "0:B:0:0")]
    [InlineData(5, 5, "0:B:0:0 1:A:40:20 2:B:-40:20 3:A:80:40 4:B:-80:40")]
    [InlineData(2, 0, "0:B:0:0 1:A:40:20")]
    public void EnemiesFormAVFacingThePlayer(int number, int distance, string table)
    {
        using var world = Make();
        Settings.EnemyNumber = number;
        Settings.EnemyDistance = distance;
        Settings.EnemyHeight = 15;
        Settings.EnemyPlaneA = 4;   // S.E.5a at odd positions
        Settings.EnemyPlaneB = 5;   // Albatros leads

        // Called without loading a scene or running a frame, so the planes must be in place when
        // the call returns, before any flight can shift them.
        GameSetup.CreateEnemies(world);

        var enemies = Team(world, GameManager.TeamB);
        string[] rows = table.Split(' ');
        Assert.Equal(rows.Length, enemies.Count);
        for (int k = 0; k < rows.Length; k++)
        {
            // The leading number is only a label. Rows are matched to enemies by loop index, so
            // the table must list them in the order Team returns them.
            string[] f = rows[k].Split(':');
            Assert.Equal(f[1] == "A" ? "AI_SE5a_HQ(Clone)" : "AI_AlbatrosD3_HQ(Clone)", enemies[k].Name);
            Near(new Vector3(float.Parse(f[2]), 1500, 100 * distance + float.Parse(f[3])), enemies[k].Position);
            // Facing the player along −Z; with no distance there is no direction and no rotation.
            Near(distance == 0 ? Vector3.UnitZ : -Vector3.UnitZ, enemies[k].Forward);
            Near(Vector3.UnitY, enemies[k].Up);
        }
    }

    /// <summary>
    /// Unlike the enemies, the wingmen have no plane at the centre, since the player holds it. The
    /// first is type A at x 40, z -20, and each further pair adds 40 sideways and 20 backwards.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "A:40:-20")]
    [InlineData(4, "A:40:-20 B:-40:-20 A:80:-40 B:-80:-40")]
    public void WingmenFormAVBehindThePlayerAndEachChoosesATargetOnce(int number, string table)
    {
        using var world = Make();
        Settings.WingmanNumber = number;
        Settings.PlayerHeight = 12;
        Settings.WingmanPlaneA = 2;
        Settings.WingmanPlaneB = 3;

        GameSetup.CreateWingmen(world);

        var wingmen = Team(world, GameManager.TeamA);
        // Splitting an empty string gives one empty entry, not none, so zero wingmen needs its own
        // empty array or the count below would expect one.
        string[] rows = table.Length == 0 ? Array.Empty<string>() : table.Split(' ');
        Assert.Equal(rows.Length, wingmen.Count);
        Assert.Equal(rows.Length, world.FindAll<StandInPilot>().Count);
        for (int n = 0; n < rows.Length; n++)
        {
            string[] f = rows[n].Split(':');
            Assert.Equal(f[0] == "A" ? "AI_SopwithCamel_HQ(Clone)" : "AI_FokkerDr1_HQ(Clone)", wingmen[n].Name);
            Near(new Vector3(float.Parse(f[1]), 1200, float.Parse(f[2])), wingmen[n].Position);
            Near(Vector3.UnitZ, wingmen[n].Forward);
            // No frame has run, so the one choice was requested during CreateWingmen itself.
            Assert.Equal(1, wingmen[n].Get<StandInPilot>()!.Choices);
        }
    }

    [Fact]
    public void TheFirstFrameBuildsTheMatchAndHandsOutTargets()
    {
        using var world = Make();
        Settings.PlayerPlane = 1;
        Settings.PlayerHeight = 25;

        StartMatch(world);

        SceneObject player = GameManager.Player1!;
        Assert.Equal("Player_FokkerDr1_HQ(Clone)", player.Name);
        Assert.Equal(GameManager.TeamA, player.Tag);
        Assert.Equal(2500, player.Position.Y, 1);
        // The marker chose the lead enemy (the nearest); every enemy chose once, every wingman once.
        var lead = Team(world, GameManager.TeamB)[0];
        Assert.Same(lead, world.FindObject(GameSetup.MarkerName)!.Get<TargetEnemy>()!.Target);
        Assert.All(world.FindAll<StandInPilot>(), p => Assert.Equal(1, p.Choices));
        Assert.NotNull(world.FindObject("Ground_HQ(Clone)"));
        // The clouds hang under the ground object, so they follow it when it moves.
        Assert.Same(world.FindObject("Ground_HQ(Clone)"), world.FindObject("Clouds_HQ(Clone)")!.Parent);
    }

    /// <summary>
    /// Levels outside 0 and 1 fall to the nearest row: -2 gives the _HQ set and 7 the _LQ set.
    /// </summary>
    [Theory]
    [InlineData(0, "_HQ")]
    [InlineData(1, "_LQ")]
    [InlineData(-2, "_HQ")]
    [InlineData(7, "_LQ")]
    public void TheDetailLevelPicksTheRowOfEveryPlaneGroundAndClouds(int graphics, string suffix)
    {
        using var world = Make();
        Settings.Graphics = graphics;

        StartMatch(world);

        Assert.Equal("Player_SopwithCamel" + suffix + "(Clone)", GameManager.Player1!.Name);
        Assert.All(Team(world, GameManager.TeamB), e => Assert.Equal("AI_FokkerDr1" + suffix + "(Clone)", e.Name));
        Assert.All(Wingmen(world), e => Assert.Equal("AI_SopwithCamel" + suffix + "(Clone)", e.Name));
        Assert.NotNull(world.FindObject("Ground" + suffix + "(Clone)"));
        Assert.NotNull(world.FindObject("Clouds" + suffix + "(Clone)"));
        // Only the planes, ground and clouds follow the detail level; the interface is the same.
        Assert.NotNull(world.FindObject("InGameUI_Gamepad(Clone)"));
    }

    /// <summary>
    /// The second number is the blend factor expected after clamping, so -1 looks like 0 and 2
    /// looks like 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void TheSceneIsLitForTheTimeOfDay(float dayTime, float t)
    {
        using var world = Make();
        Settings.DayTime = dayTime;
        // A table whose pairs are easy to blend by eye: each pair runs from one colour to another.
        Settings.Environment = new[]
        {
            new Color(0f, 0.5f, 0f, 0f),
            new Color(0.2f, 0.2f, 0.2f, 0.5f), new Color(0.6f, 0.4f, 0.2f, 1f),
            new Color(0f, 0f, 0f, 1f), new Color(0.4f, 0.2f, 0f, 1f),
            new Color(1f, 1f, 1f, 1f), new Color(0.5f, 0.3f, 0.1f, 1f),
            new Color(0f, 0.2f, 1f, 1f), new Color(1f, 0.2f, 0f, 1f),
        };

        // No frame follows, so the lighting has to be applied during the load; the day time and
        // colour table must therefore be set before it.
        world.LoadSceneNow("Game_Dogfight");

        SceneObject sun = world.FindObject("SUN")!;
        // The sun's pitch falls from 70 degrees at t = 0 through 37.5 at 0.5 to 5 at 1, while its
        // heading stays fixed.
        Assert.True(Rotation.Angle(Rotation.FromEuler(70 - 65 * t, -45, 0), sun.Rotation) < 0.01f);
        // The heading of -45 degrees reads back as 315.
        Assert.Equal(315f, sun.EulerAngles.Y, 2);
        // The sunlight blends from white to the table's first entry, alpha included: at t = 0.5 it
        // is (0.5, 0.75, 0.5, 0.5).
        Near(new Color(1f - t, 1f - 0.5f * t, 1f - t, 1f - t), sun.Get<Light>()!.Color);
        var render = SceneLighting.Of(world);
        Near(new Color(0.2f + 0.4f * t, 0.2f + 0.2f * t, 0.2f, 0.5f + 0.5f * t), render.AmbientSkyColor);
        Near(new Color(0.4f * t, 0.2f * t, 0f, 1f), render.AmbientGroundColor);
        // One colour pair serves both the fog and the sky's ground colour, so distant land fades
        // into a matching horizon. At t = 0.5 it is (0.75, 0.65, 0.55).
        var fog = new Color(1f - 0.5f * t, 1f - 0.7f * t, 1f - 0.9f * t, 1f);
        Near(fog, render.FogColor);
        Near(fog, render.SkyMaterial!.GetColor("_GroundColor"));
        Near(new Color(t, 0.2f, 1f - t, 1f), render.SkyMaterial.GetColor("_SkyTint"));
    }

    [Fact]
    public void ANewWaveClearsEveryWreckAndAddsAFullSetWithoutMovingThePlayer()
    {
        using var world = Make();
        StartMatch(world);
        // Gives the planes time to leave their starting places, so a wave that put the player back
        // at the start would show up below.
        world.RunFrames(5, 0.02f);
        SceneObject player = GameManager.Player1!;
        var enemies = Team(world, GameManager.TeamB);
        var wingmen = Wingmen(world);
        // Two downed enemies, a downed wingman, a broken-off wing lying inactive, and a won match.
        enemies[0].Tag = enemies[1].Tag = wingmen[0].Tag = GameManager.Trash;
        SceneObject wing = world.CreateObject("Wing_Right");
        wing.Tag = GameManager.Trash;
        wing.SetActive(false);
        GameManager.Win = true;
        // Pausing here makes the later check of the time scale prove that a new wave also resumes
        // the game.
        GameManager.Pause(world);
        Vector3 before = player.Position;

        GameSetup.NewWave(world);
        // Read before the next frame, because that frame flies the plane onward and would hide
        // whether NewWave itself moved it.
        Vector3 right = player.Position;
        world.RunFrame(0.02f);

        Near(before, right);
        Assert.Same(player, GameManager.Player1);
        Assert.DoesNotContain(world.Objects, o => o.Tag == GameManager.Trash);
        Assert.False(wing.Exists);
        // Of three enemies two were downed, so one survivor plus a new set of three makes four.
        // For the wingmen it is one survivor plus two.
        Assert.Equal(1 + Settings.EnemyNumber, Team(world, GameManager.TeamB).Count);
        Assert.Equal(1 + Settings.WingmanNumber, Wingmen(world).Count);
        Assert.False(GameManager.Win);
        Assert.Equal(1f, world.Time.Scale);
        // The marker's new target is a live enemy.
        Assert.Equal(GameManager.TeamB, world.FindObject(GameSetup.MarkerName)!.Get<TargetEnemy>()!.Target!.Tag);
    }

    /// <summary>
    /// Each case holds whether a headset runtime exists, whether its initialisation is made to
    /// fail, and the expected log. A missing runtime must log the same lines as a failing one.
    /// </summary>
    public static TheoryData<bool, bool, string[]> HeadsetCases => new()
    {
        { true, false, new[] { "Initializing XR...", "XR initialized.", "Starting XR...", "XR started." } },
        { true, true, new[] { "Initializing XR...", "[error] Initializing XR Failed." } },
        { false, false, new[] { "Initializing XR...", "[error] Initializing XR Failed." } },
    };

    [Theory]
    [MemberData(nameof(HeadsetCases))]
    public void TheHeadsetStartLogsEachStageAndTheMatchGoesOnWithoutIt(bool runtime, bool fail, string[] lines)
    {
        using var world = Make(headset: new HeadsetOptions { FailInitialization = fail }, addHeadset: runtime);
        Settings.SetVR = true;
        Settings.Mode = GameMode.GamePadVR;

        StartMatch(world);
        // The planes are there while the loader is still initialising.
        Assert.NotNull(GameManager.Player1);
        // The headset starts over several frames, so these let it succeed or fail before the log
        // is read.
        world.RunFrames(10, 0.02f);

        var seen = new List<string>();
        // Keeps the order of the lines and marks errors with a prefix, so the comparison covers
        // sequence and level as well as text.
        foreach (LogLine line in world.Log.Lines)
            if (line.Text.Contains("XR", StringComparison.Ordinal)) seen.Add(line.Level == LogLevel.Error ? "[error] " + line.Text : line.Text);
        Assert.Equal(lines, seen);
        // Without a runtime the lookup gives null, which counts as not running.
        Assert.Equal(runtime && !fail, world.GetSystem<HeadsetRuntime>()?.IsRunning ?? false);
        Assert.True(GameManager.HasPlayer);
    }

    [Fact]
    public void WithoutTheHeadsetChoiceNothingIsStarted()
    {
        using var world = Make();
        StartMatch(world);
        world.RunFrames(10, 0.02f);
        Assert.DoesNotContain(world.Log.Lines, l => l.Text.Contains("XR", StringComparison.Ordinal));
        // The runtime is present in this world, so its untouched state comes from the setting and
        // not from a lack of hardware.
        Assert.Equal(HeadsetState.Uninitialized, world.GetSystem<HeadsetRuntime>()!.State);
    }

    [Fact]
    public void TheGamesOwnContentBuildsAMatchWithoutAnErrorLine()
    {
        using var world = Make(withPlanes: false);
        StartMatch(world);
        world.RunFrames(100, 0.02f);

        // Selecting the text makes a failure print the error messages themselves.
        Assert.Empty(world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.True(GameManager.HasPlayer);
        // After 100 frames of 0.02 s, two seconds of play, all the planes must still carry their
        // team tags; the player is the extra one in Team A.
        Assert.Equal(Settings.EnemyNumber, world.FindAllWithTag(GameManager.TeamB).Count);
        Assert.Equal(1 + Settings.WingmanNumber, world.FindAllWithTag(GameManager.TeamA).Count);
        Assert.NotNull(world.FindObject("Ground_HQ(Clone)"));
        Assert.NotNull(world.FindObject("InstrumentsUI_british(Clone)"));
    }

    [Fact]
    public void TheTestSceneFillsTheSettingsBeforeTheMatchReadsThem()
    {
        var content = new ContentLibrary();
        var cl = new Dogfight.Platform.Configuration.CommandLine();
        // Options are declared before parsing so that the parser knows them, and Register then
        // receives the parsed values for the test scene to use.
        GameContent.DeclareOptions(cl);
        cl.Parse(new[] { "--enemies", "2", "--wingmen", "0", "--enemy-plane", "albatros,se5a", "--height", "1500", "--distance", "800", "--daytime", "1", "--mode", "touch", "--graphics", "1" });
        GameContent.Register(content, cl);
        Assert.Empty(cl.Errors);
        using var world = TestWorlds.Make(content: content);

        world.LoadSceneNow("Game_Test");

        // Heights and distance arrive in full units and are stored in hundreds: 1500 becomes 15
        // for player and enemies alike, 800 becomes 8. The first plane named, albatros, goes to
        // the leading type B as 5, and se5a to type A as 4.
        Assert.Equal((2, 0, 5, 4, 15, 15, 8, 1f, GameMode.TouchInput, 1),
            (Settings.EnemyNumber, Settings.WingmanNumber, Settings.EnemyPlaneB, Settings.EnemyPlaneA, Settings.PlayerHeight,
             Settings.EnemyHeight, Settings.EnemyDistance, Settings.DayTime, Settings.Mode, Settings.Graphics));
        // This world does not come from MatchWorlds.Make, which would have filled the colour
        // table, so the table must be set on the way through the scene load.
        Assert.Equal(ColorTables.Environment, Settings.Environment);
        // Lit for the low sun that the menu asked for, before any frame ran.
        Assert.True(Rotation.Angle(Rotation.FromEuler(5, -45, 0), world.FindObject("SUN")!.Rotation) < 0.01f);
    }
}

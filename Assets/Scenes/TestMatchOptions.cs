using System.Globalization;
using Dogfight.Platform.Configuration;
using Dogfight.Platform.Core;
using Dogfight.Platform.Diagnostics;
using Dogfight.Platform.Hosting;

namespace Dogfight;

/// <summary>
/// The authored values of the test scene's <see cref="Test_Menu"/>, taken from the command line
/// so a match can be started in one command. Heights and distances are given in metres and
/// kept in hundreds, as the settings hold them. Values that cannot be read are reported on the
/// command line (the game then exits with code 2); numbers beyond a match's caps are brought
/// inside them and listed in <see cref="Problems"/>, which the test scene logs.
/// </summary>
public sealed class TestMatchOptions
{
    /// <summary>Input and display mode.</summary>
    public GameMode Mode = GameMode.GamePad;
    /// <summary>Detail level (0 high, 1 low).</summary>
    public int Graphics;
    /// <summary>Number of enemies.</summary>
    public int EnemyNumber = 3;
    /// <summary>Plane index of the lead enemy and the enemies at even positions.</summary>
    public int EnemyPlaneB = 3;
    /// <summary>Plane index of the enemies at odd positions.</summary>
    public int EnemyPlaneA = 3;
    /// <summary>Number of wingmen.</summary>
    public int WingmanNumber = 2;
    /// <summary>Plane index of the odd-numbered wingmen.</summary>
    public int WingmanPlaneA = 2;
    /// <summary>Plane index of the even-numbered wingmen.</summary>
    public int WingmanPlaneB = 2;
    /// <summary>The player's plane (0 Camel, 1 Dr.I).</summary>
    public int PlayerPlane;
    /// <summary>First livery index of the player's plane.</summary>
    public int PlayerPaint;
    /// <summary>Start height of the player and wingmen, hundreds of metres.</summary>
    public int PlayerHeight = 20;
    /// <summary>Start height of the enemies, hundreds of metres.</summary>
    public int EnemyHeight = 20;
    /// <summary>Distance of the enemies ahead, hundreds of metres.</summary>
    public int EnemyDistance = 5;
    /// <summary>Time of day, 0 high sun to 1 low sun.</summary>
    public float DayTime = 0.3f;
    /// <summary>Number of cloud clusters.</summary>
    public int Clouds = 30;
    /// <summary>Skill of the computer pilots.</summary>
    public int AI = 1;
    /// <summary>Tilt steering.</summary>
    public bool Tilt;
    /// <summary>Mirrored touch controls.</summary>
    public bool Mirror;
    /// <summary>Touch pitch sign.</summary>
    public int InvertPitch = 1;
    /// <summary>Numbers that were brought inside a match's caps, one line each; the test scene logs them.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Declares the options.</summary>
    public static CommandLine Declare(CommandLine cl) => cl
        .Option("mode", "MODE", "test match: gamepad, touch, gamepadvr or cardboard (default gamepad)")
        .Option("enemies", "N", "test match: number of enemies, 0 to 20 (default 3)")
        .Option("wingmen", "N", "test match: number of wingmen, 0 to 20 (default 2)")
        .Option("player-plane", "PLANE", "test match: camel or fokker (default camel)")
        .Option("enemy-plane", "PLANE[,PLANE]", "test match: the lead enemy's type, then its neighbours' (camel, fokker, se5a, albatros; default fokker)")
        .Option("wingman-plane", "PLANE[,PLANE]", "test match: the first wingman's type, then the second's (default camel)")
        .Option("height", "METRES", "test match: start height of the player and wingmen, 100 to 4000 (default 2000)")
        .Option("enemy-height", "METRES", "test match: start height of the enemies, 100 to 4000 (default: --height)")
        .Option("distance", "METRES", "test match: distance of the enemies ahead, 100 to 3000 (default 500)")
        .Option("daytime", "T", "test match: time of day, 0 high sun to 1 low sun (default 0.3)")
        .Option("graphics", "N", "test match: detail level, 0 high or 1 low (default 0)")
        .Option("clouds", "N", "test match: number of cloud clusters, 0 (none) to 60 (default 30)")
        .Option("ai", "N", "test match: skill of the computer pilots, 0 to 10 (default 1)")
        .Option("paint", "N", "test match: first livery colour of the player's plane (default 0)")
        .Flag("tilt", "test match: steer by tilting instead of the on-screen stick")
        .Flag("mirror", "test match: mirror the touch controls")
        .Flag("invert-pitch", "test match: invert pitch (every device)")
        .Option("menu", "STATE", "test match: after 30 frames of play open the in-match menu as paused, won, lost, score or loading")
        .Flag("chase", "test match: start in the chase view behind the plane (V switches)")
        .Option("watch", "WHO", "test match: whom the camera follows: player (default) or enemy (the lead enemy, from behind, to watch the fight from its side)")
        .Flag("smoking", "test match: the player's engine smokes from the start (to look at the effects)")
        .Option("pilot", "WHO", "test match: who flies the player's plane: player, ai, pursuer (a scripted attacker) or idle (default player)")
        .Option("report", "PATH", "test match: write the match's story (losses and their causes, rounds, hits) as JSON to PATH at the end")
        .Flag("play-on", "test match: keep the fight going after the match is won or lost (for measuring)")
        .Flag("wing-off", "test match: the player's upper right wing breaks off at the start (to look at the damage picture)")
        .Option("soak", "SECONDS", "test match: keep the fight going (next wave after a win, restart after a loss) for SECONDS of game time, logging memory and error lines, then end");

    /// <summary>Reads the options from a parsed command line (numbers that cannot be read are reported on the command line itself).</summary>
    public static TestMatchOptions From(CommandLine cl)
    {
        var o = new TestMatchOptions();
        string? mode = cl.GetString("mode");
        if (mode != null) o.Mode = ParseMode(mode, cl);
        o.EnemyNumber = Capped("enemies", cl.GetInt("enemies", o.EnemyNumber), 0, MatchLimits.MaxEnemies, o);
        o.WingmanNumber = Capped("wingmen", cl.GetInt("wingmen", o.WingmanNumber), 0, MatchLimits.MaxWingmen, o);
        if (cl.GetString("player-plane") is { } player) o.PlayerPlane = PlayerPlaneOf(player, cl);
        if (cl.GetString("enemy-plane") is { } enemy) (o.EnemyPlaneB, o.EnemyPlaneA) = PlanePair("enemy-plane", enemy, o.EnemyPlaneB, cl);
        if (cl.GetString("wingman-plane") is { } wingman) (o.WingmanPlaneA, o.WingmanPlaneB) = PlanePair("wingman-plane", wingman, o.WingmanPlaneA, cl);
        o.PlayerHeight = CappedMetres("height", cl.GetFloat("height", o.PlayerHeight * 100f), MatchLimits.MinHeight, MatchLimits.MaxHeight, o);
        o.EnemyHeight = cl.Has("enemy-height") ? CappedMetres("enemy-height", cl.GetFloat("enemy-height", 2000f), MatchLimits.MinHeight, MatchLimits.MaxHeight, o) : o.PlayerHeight;
        o.EnemyDistance = CappedMetres("distance", cl.GetFloat("distance", o.EnemyDistance * 100f), MatchLimits.MinDistance, MatchLimits.MaxDistance, o);
        o.DayTime = cl.GetFloat("daytime", o.DayTime);
        o.Graphics = cl.GetInt("graphics", o.Graphics);
        o.Clouds = Capped("clouds", cl.GetInt("clouds", o.Clouds), 0, MatchLimits.MaxClouds, o);
        o.AI = Capped("ai", cl.GetInt("ai", o.AI), 0, MenuScene.MaxAI, o);
        o.PlayerPaint = cl.GetInt("paint", o.PlayerPaint);
        o.Tilt = cl.Has("tilt");
        o.Mirror = cl.Has("mirror");
        if (cl.Has("invert-pitch")) o.InvertPitch = -1;
        o.ChaseView = cl.Has("chase");
        o.Smoking = cl.Has("smoking");
        if (cl.GetString("watch") is { } watch) o.WatchEnemy = WatchesEnemy(watch, cl);
        if (cl.GetString("pilot") is { } pilot) o.Pilot = PilotOf(pilot, cl);
        o.ReportPath = cl.GetString("report");
        o.PlayOn = cl.Has("play-on");
        o.Seed = cl.Has("seed") ? cl.GetInt("seed", 0) : 0;
        o.WingOff = cl.Has("wing-off");
        if (cl.GetString("menu") is { } menuState) o.MenuState = MenuStateOf(menuState, cl);
        if (cl.Has("soak")) o.SoakSeconds = System.Math.Max(1f, cl.GetFloat("soak", 3600f));
        return o;
    }

    /// <summary>Game seconds of a soak run; null for an ordinary match.</summary>
    public float? SoakSeconds { get; set; }

    /// <summary>The camera follows the lead enemy instead of the player's plane.</summary>
    public bool WatchEnemy { get; set; }

    private static bool WatchesEnemy(string text, CommandLine cl)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "player": return false;
            case "enemy": return true;
        }
        cl.Report($"--watch wants player or enemy, not \"{LogText.Quote(text)}\"");
        return false;
    }

    /// <summary>The player's engine smokes from the start.</summary>
    public bool Smoking { get; set; }

    /// <summary>Who flies the player's plane.</summary>
    public TestPilot.Kind Pilot { get; set; }

    /// <summary>Where the match's story goes; null for nowhere.</summary>
    public string? ReportPath { get; set; }

    /// <summary>The fight goes on after the match is decided.</summary>
    public bool PlayOn { get; set; }

    /// <summary>The run's seed, written into the match's story.</summary>
    public int Seed { get; set; }

    private static TestPilot.Kind PilotOf(string text, CommandLine cl)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "player": return TestPilot.Kind.Player;
            case "ai": return TestPilot.Kind.Computer;
            case "pursuer": return TestPilot.Kind.Pursuer;
            case "idle": return TestPilot.Kind.Idle;
        }
        cl.Report($"--pilot wants player, ai, pursuer or idle, not \"{LogText.Quote(text)}\"");
        return TestPilot.Kind.Player;
    }

    /// <summary>The player's upper right wing breaks off at the start.</summary>
    public bool WingOff { get; set; }

    /// <summary>Start in the chase view.</summary>
    public bool ChaseView { get; set; }

    /// <summary>What the test scene does to the in-match menu after 30 frames of play (none by default).</summary>
    public TestMenuState.State MenuState { get; set; }

    private static TestMenuState.State MenuStateOf(string text, CommandLine cl)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "paused": return TestMenuState.State.Paused;
            case "won": return TestMenuState.State.Won;
            case "lost": return TestMenuState.State.Lost;
            case "score": return TestMenuState.State.Score;
            case "loading": return TestMenuState.State.Loading;
        }
        cl.Report($"--menu wants paused, won, lost, score or loading, not \"{LogText.Quote(text)}\"");
        return TestMenuState.State.None;
    }

    /// <summary>Writes the values into a test menu before its creation hook runs.</summary>
    public void Author(Test_Menu menu)
    {
        menu.Mode = Mode;
        menu.Graphics = Graphics;
        menu.EnemyNumber = EnemyNumber;
        menu.EnemyPlaneA = EnemyPlaneA;
        menu.EnemyPlaneB = EnemyPlaneB;
        menu.WingmanNumber = WingmanNumber;
        menu.WingmanPlaneA = WingmanPlaneA;
        menu.WingmanPlaneB = WingmanPlaneB;
        menu.PlayerPlane = PlayerPlane;
        menu.PlayerPaint = PlayerPaint;
        menu.PlayerHeight = PlayerHeight;
        menu.EnemyHeight = EnemyHeight;
        menu.EnemyDistance = EnemyDistance;
        menu.Time = DayTime;
        menu.Clouds = Clouds;
        menu.AI = AI;
        menu.TiltUI = Tilt;
        menu.MirrorUI = Mirror;
        menu.InvertPitch = InvertPitch;
        menu.PaintColors = new List<Color>(ColorTables.Paints);
        menu.EnvironmentColors = new List<Color>(ColorTables.Environment);
    }

    private static int Hundreds(float metres) => (int)MathF.Round(System.Math.Clamp(metres, -1e9f, 1e9f) / 100f, MidpointRounding.ToEven);

    // Counts and levels beyond what a match is built for are brought inside, with one line saying so.
    private static int Capped(string option, int value, int min, int max, TestMatchOptions o)
    {
        int capped = System.Math.Clamp(value, min, max);
        if (capped != value) o.Problems.Add(string.Create(CultureInfo.InvariantCulture, $"--{option} {value} is outside {min} to {max}; using {capped}."));
        return capped;
    }

    private static int CappedMetres(string option, float metres, int min, int max, TestMatchOptions o)
    {
        int hundreds = Hundreds(metres);
        int capped = System.Math.Clamp(hundreds, min, max);
        if (capped != hundreds)
            o.Problems.Add(string.Create(CultureInfo.InvariantCulture, $"--{option} {metres} m is outside {min * 100} to {max * 100} m; using {capped * 100} m."));
        return capped;
    }

    private static GameMode ParseMode(string text, CommandLine cl)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "gamepad": return GameMode.GamePad;
            case "touch": return GameMode.TouchInput;
            case "gamepadvr": return GameMode.GamePadVR;
            case "cardboard": return GameMode.Cardbord;
        }
        cl.Report($"--mode wants gamepad, touch, gamepadvr or cardboard, not \"{LogText.Quote(text)}\"");
        return GameMode.GamePad;
    }

    private static int PlayerPlaneOf(string text, CommandLine cl)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "camel" or "0": return 0;
            case "fokker" or "1": return 1;
        }
        cl.Report($"--player-plane wants camel or fokker, not \"{LogText.Quote(text)}\"");
        return 0;
    }

    // "first[,second]": the second defaults to the first.
    private static (int First, int Second) PlanePair(string option, string text, int fallback, CommandLine cl)
    {
        string[] parts = text.Split(',');
        if (parts.Length > 2) cl.Report($"--{option} wants one or two planes, not \"{LogText.Quote(text)}\"");
        int first = ComputerPlaneOf(option, parts[0], fallback, cl);
        int second = parts.Length > 1 ? ComputerPlaneOf(option, parts[1], first, cl) : first;
        return (first, second);
    }

    private static int ComputerPlaneOf(string option, string text, int fallback, CommandLine cl)
    {
        string t = text.Trim().ToLowerInvariant();
        switch (t)
        {
            case "camel": return 2;
            case "fokker": return 3;
            case "se5a": return 4;
            case "albatros": return 5;
        }
        if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && index >= 2 && index <= 5) return index;
        cl.Report($"--{option}: a computer plane is camel, fokker, se5a or albatros (or 2 to 5), not \"{LogText.Quote(text)}\"");
        return fallback;
    }
}

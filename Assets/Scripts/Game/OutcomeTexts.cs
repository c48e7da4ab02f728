using System.Globalization;

namespace Dogfight;

/// <summary>
/// The words the match uses for a plane going down and for the end of the match, from a
/// <see cref="DownReport"/>: the headline of the information panel ("FOKKER DOWN — YOURS"),
/// the line saying how ("SHOT DOWN BY A WINGMAN", "COLLIDED WITH YOU"), the score lines and the
/// loss sentence that follows "YOU" ("WERE SHOT DOWN BY A FOKKER", "CRASHED INTO THE GROUND").
/// Built once per downed plane, never per frame.
/// </summary>
public static class OutcomeTexts
{
    /// <summary>Headline of a wingman lost.</summary>
    public const string WingmanLost = "WINGMAN LOST";

    /// <summary>The short name of a friendly plane in the texts.</summary>
    public const string Wingman = "WINGMAN";

    /// <summary>Headline of a plane that went down, seen from the player's side.</summary>
    public static string Headline(in DownReport r)
    {
        if (r.Tag == GameManager.TeamA && !r.WasPlayer) return WingmanLost;
        string name = r.PlaneName;
        return r.Cause switch
        {
            DownCause.ShotDown => r.ByPlayer ? name + " DOWN — YOURS" : name + " DOWN",
            DownCause.Collided => name + " COLLIDED",
            _ => name + " CRASHED",
        };
    }

    /// <summary>How a plane other than the player's went down.</summary>
    public static string How(in DownReport r) => r.Cause switch
    {
        DownCause.ShotDown => "SHOT DOWN" + Agent(r, " BY "),
        DownCause.Collided => "COLLIDED" + Agent(r, " WITH "),
        DownCause.CrashedIntoGround => "CRASHED INTO THE GROUND",
        _ => "CRASHED",
    };

    /// <summary>What follows "YOU" when the player's plane went down.</summary>
    public static string Loss(in DownReport r) => r.Cause switch
    {
        DownCause.ShotDown => "WERE SHOT DOWN" + Agent(r, " BY "),
        DownCause.Collided => "COLLIDED" + Agent(r, " WITH "),
        DownCause.CrashedIntoGround => "CRASHED INTO THE GROUND",
        _ => "CRASHED",
    };

    /// <summary>The score line of the enemies: "2 OF 3 ENEMIES", with the player's own kills once there are any ("2 OF 3 ENEMIES · 1 YOURS").</summary>
    public static string EnemyLine(int down, int of, int yours) => yours > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{down} OF {of} ENEMIES · {yours} YOURS")
        : string.Create(CultureInfo.InvariantCulture, $"{down} OF {of} ENEMIES");

    /// <summary>The score line of the wingmen: "1 OF 2 WINGMEN".</summary>
    public static string WingmanLine(int down, int of) =>
        string.Create(CultureInfo.InvariantCulture, $"{down} OF {of} WINGMEN");

    /// <summary>What follows "ALL ENEMIES" after a win: "DOWN", or "DOWN · 2 YOURS".</summary>
    public static string Win(int yours) => yours > 0
        ? string.Create(CultureInfo.InvariantCulture, $"DOWN · {yours} YOURS")
        : "DOWN";

    /// <summary>" BY A FOKKER", " WITH YOU", " BY A WINGMAN"; empty when nobody is known.</summary>
    private static string Agent(in DownReport r, string word)
    {
        if (r.By == null) return "";
        if (r.ByPlayer) return word + "YOU";
        // A friend of the player is a wingman whatever its type; the enemy is named by type.
        string name = r.ByTag == GameManager.TeamA ? Wingman : r.ByName ?? PlaneNames.Unknown;
        return word + Article(name) + " " + name;
    }

    /// <summary>"AN" before a name said with a vowel sound (ALBATROS, S.E.5A), else "A".</summary>
    public static string Article(string name) =>
        name.Length > 0 && (name[0] is 'A' or 'E' or 'I' or 'O' or 'U' || name.StartsWith("S.", StringComparison.Ordinal)) ? "AN" : "A";
}

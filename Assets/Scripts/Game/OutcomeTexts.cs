using System.Globalization;

namespace Dogfight;

/// <summary>
/// The words the match uses for a plane going down and for the end of the match, from a
/// <see cref="DownReport"/>: the headline of the information panel ("FOKKER DOWN — YOURS"),
/// the line saying how ("SHOT DOWN BY A WINGMAN", "COLLIDED WITH YOU"), the score lines and the
/// loss sentence that follows "YOU" ("WERE SHOT DOWN BY A FOKKER", "CRASHED INTO THE GROUND").
/// Each text is made once and handed out again after that; <see cref="Prepare"/> makes the ones
/// a match can need before it starts, so a plane going down in the battle allocates nothing.
/// </summary>
public static class OutcomeTexts
{
    /// <summary>Headline of a wingman lost.</summary>
    public const string WingmanLost = "WINGMAN LOST";

    /// <summary>The short name of a friendly plane in the texts.</summary>
    public const string Wingman = "WINGMAN";

    private const int TextRoom = 128;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Every plane name a text can hold.
    private static readonly string[] Names = { PlaneNames.Camel, PlaneNames.Fokker, PlaneNames.SE5a, PlaneNames.Albatros, PlaneNames.Unknown };

    // The texts made so far, found by their characters. Class-wide, so guarded: tests run in parallel.
    private static readonly Dictionary<string, string> Made = new();
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> MadeByChars = Made.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Makes every text a match of this many enemies and wingmen can show, ahead of its battle.</summary>
    public static void Prepare(int enemies, int wingmen)
    {
        for (int down = 1; down <= enemies; down++)
            for (int yours = 0; yours <= down; yours++) EnemyLine(down, enemies, yours);
        for (int of = 1; of <= wingmen; of++)
            for (int down = 1; down <= of; down++) WingmanLine(down, of);
        for (int yours = 1; yours <= enemies; yours++) Win(yours);
        foreach (string name in Names)
        {
            foreach (DownCause cause in Enum.GetValues<DownCause>())
            {
                Headline(name, cause, byPlayer: false);
                Headline(name, cause, byPlayer: true);
            }
            foreach (string what in Causes)
            {
                string word = what == "COLLIDED" ? " WITH " : " BY ";
                You(Caused(what, word, name, byPlayer: false));
                You(Caused(what, word, null, byPlayer: true));
            }
        }
        foreach (string what in Causes)
        {
            You(Caused(what, what == "COLLIDED" ? " WITH " : " BY ", Wingman, byPlayer: false));
            You(what);
        }
        You("CRASHED INTO THE GROUND");
        You("CRASHED");
    }

    private static readonly string[] Causes = { "SHOT DOWN", "COLLIDED", "WERE SHOT DOWN" };

    /// <summary>Headline of a plane that went down, seen from the player's side.</summary>
    public static string Headline(in DownReport r)
    {
        if (r.Tag == GameManager.TeamA && !r.WasPlayer) return WingmanLost;
        return Headline(r.PlaneName, r.Cause, r.ByPlayer);
    }

    private static string Headline(string name, DownCause cause, bool byPlayer)
    {
        Span<char> text = stackalloc char[TextRoom];
        return cause switch
        {
            DownCause.ShotDown => byPlayer ? Text(text, Inv, $"{name} DOWN — YOURS") : Text(text, Inv, $"{name} DOWN"),
            DownCause.Collided => Text(text, Inv, $"{name} COLLIDED"),
            _ => Text(text, Inv, $"{name} CRASHED"),
        };
    }

    /// <summary>How a plane other than the player's went down.</summary>
    public static string How(in DownReport r) => r.Cause switch
    {
        DownCause.ShotDown => Agent("SHOT DOWN", r, " BY "),
        DownCause.Collided => Agent("COLLIDED", r, " WITH "),
        DownCause.CrashedIntoGround => "CRASHED INTO THE GROUND",
        _ => "CRASHED",
    };

    /// <summary>What follows "YOU" when the player's plane went down.</summary>
    public static string Loss(in DownReport r) => r.Cause switch
    {
        DownCause.ShotDown => Agent("WERE SHOT DOWN", r, " BY "),
        DownCause.Collided => Agent("COLLIDED", r, " WITH "),
        DownCause.CrashedIntoGround => "CRASHED INTO THE GROUND",
        _ => "CRASHED",
    };

    /// <summary>The score line when the player's plane went down: "YOU" and <see cref="Loss"/>.</summary>
    public static string YouLine(in DownReport r) => You(Loss(r));

    private static string You(string loss)
    {
        Span<char> text = stackalloc char[TextRoom];
        return Text(text, Inv, $"YOU {loss}");
    }

    /// <summary>The score line of the enemies: "2 OF 3 ENEMIES", with the player's own kills once there are any ("2 OF 3 ENEMIES · 1 YOURS").</summary>
    public static string EnemyLine(int down, int of, int yours)
    {
        Span<char> text = stackalloc char[TextRoom];
        return yours > 0
            ? Text(text, Inv, $"{down} OF {of} ENEMIES · {yours} YOURS")
            : Text(text, Inv, $"{down} OF {of} ENEMIES");
    }

    /// <summary>The score line of the wingmen: "1 OF 2 WINGMEN".</summary>
    public static string WingmanLine(int down, int of)
    {
        Span<char> text = stackalloc char[TextRoom];
        return Text(text, Inv, $"{down} OF {of} WINGMEN");
    }

    /// <summary>What follows "ALL ENEMIES" after a win: "DOWN", or "DOWN · 2 YOURS".</summary>
    public static string Win(int yours)
    {
        Span<char> text = stackalloc char[TextRoom];
        return yours > 0 ? Text(text, Inv, $"DOWN · {yours} YOURS") : "DOWN";
    }

    // "SHOT DOWN BY A FOKKER", "COLLIDED WITH YOU", "SHOT DOWN BY A WINGMAN"; the bare words when nobody is known.
    private static string Agent(string what, in DownReport r, string word)
    {
        if (r.By == null) return what;
        // A friend of the player is a wingman whatever its type; the enemy is named by type.
        string? name = r.ByPlayer ? null : r.ByTag == GameManager.TeamA ? Wingman : r.ByName ?? PlaneNames.Unknown;
        return Caused(what, word, name, r.ByPlayer);
    }

    private static string Caused(string what, string word, string? name, bool byPlayer)
    {
        Span<char> text = stackalloc char[TextRoom];
        return byPlayer || name == null ? Text(text, Inv, $"{what}{word}YOU") : Text(text, Inv, $"{what}{word}{Article(name)} {name}");
    }

    /// <summary>"AN" before a name said with a vowel sound (ALBATROS, S.E.5A), else "A".</summary>
    public static string Article(string name) =>
        name.Length > 0 && (name[0] is 'A' or 'E' or 'I' or 'O' or 'U' || name.StartsWith("S.", StringComparison.Ordinal)) ? "AN" : "A";

    // The text written into the buffer, made once: the same characters give the same string again.
    // (Room enough for the longest: two counts and the longest words and name.)
    private static string Text(Span<char> buffer, IFormatProvider provider,
        [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument(nameof(buffer), nameof(provider))] ref MemoryExtensions.TryWriteInterpolatedStringHandler write)
    {
        if (!buffer.TryWrite(provider, ref write, out int length)) throw new ArgumentException("text longer than its buffer", nameof(buffer));
        ReadOnlySpan<char> chars = buffer[..length];
        lock (Made)
        {
            if (MadeByChars.TryGetValue(chars, out string? known)) return known;
            string made = chars.ToString();
            Made.Add(made, made);
            return made;
        }
    }
}

using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The in-match menu. For now it only carries the class-wide score line that the match rules
/// write and the menu shows.
/// </summary>
public sealed class InGameMenu : Component
{
    /// <summary>The latest score line ("2 OF 3 ENEMIES"); null until the first plane goes down.</summary>
    public static string? Score;

    /// <summary>Set when <see cref="Score"/> holds a line not shown yet.</summary>
    public static bool UpdateInfo;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetForTests()
    {
        Score = null;
        UpdateInfo = false;
    }
}

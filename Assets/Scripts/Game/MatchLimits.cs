using System.Globalization;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The sizes a match is built for. The menu's sliders stay well inside them; the test match's
/// command line may ask for more planes and clouds than the menu offers, up to these caps.
/// Beyond them a scene build takes minutes and frames take hundreds of milliseconds, and a
/// start height of zero or less puts every plane under the ground.
/// </summary>
public static class MatchLimits
{
    /// <summary>Most enemies in a wave (the menu offers 10).</summary>
    public const int MaxEnemies = 20;
    /// <summary>Most wingmen (the menu offers 6).</summary>
    public const int MaxWingmen = 20;
    /// <summary>Most cloud clusters (the menu offers 30).</summary>
    public const int MaxClouds = 60;
    /// <summary>Lowest start height, hundreds of metres: 100 m leaves room to pull up.</summary>
    public const int MinHeight = MenuScene.MinHeight;
    /// <summary>Highest start height, hundreds of metres.</summary>
    public const int MaxHeight = MenuScene.MaxHeight;
    /// <summary>Nearest start distance of the enemies, hundreds of metres (at 0 they start inside the player).</summary>
    public const int MinDistance = MenuScene.MinDistance;
    /// <summary>Farthest start distance of the enemies, hundreds of metres.</summary>
    public const int MaxDistance = MenuScene.MaxDistance;

    /// <summary>
    /// Brings the record's counts, heights and distance inside the caps before the match is
    /// built, with one log line for each value changed; values inside them are left alone.
    /// </summary>
    public static void Enforce(World world)
    {
        Settings.EnemyNumber = Clamp(world, "enemies", Settings.EnemyNumber, 0, MaxEnemies);
        Settings.WingmanNumber = Clamp(world, "wingmen", Settings.WingmanNumber, 0, MaxWingmen);
        Settings.Clouds = Clamp(world, "cloud clusters", Settings.Clouds, int.MinValue, MaxClouds);
        Settings.PlayerHeight = Clamp(world, "start height (hundreds of metres)", Settings.PlayerHeight, MinHeight, MaxHeight);
        Settings.EnemyHeight = Clamp(world, "enemy start height (hundreds of metres)", Settings.EnemyHeight, MinHeight, MaxHeight);
        Settings.EnemyDistance = Clamp(world, "enemy distance (hundreds of metres)", Settings.EnemyDistance, MinDistance, MaxDistance);
    }

    private static int Clamp(World world, string what, int value, int min, int max)
    {
        int clamped = System.Math.Clamp(value, min, max);
        if (clamped != value)
            world.Log.Error(string.Create(CultureInfo.InvariantCulture, $"The match's {what} was {value}; a match takes {(min == int.MinValue ? "at most" : $"{min} to")} {max}, so it is {clamped}."));
        return clamped;
    }
}

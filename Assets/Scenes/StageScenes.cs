namespace Dogfight;

/// <summary>
/// The stand-alone stages the main menu's STAGES panel offers, in its order: the scene to load,
/// its title and a line about it. A stage whose scene is not registered is left off the panel.
/// </summary>
public static class StageScenes
{
    /// <summary>One stage of the panel.</summary>
    /// <param name="Scene">The scene it loads.</param>
    /// <param name="Title">Its name on the panel.</param>
    /// <param name="About">One line about it.</param>
    public sealed record Entry(string Scene, string Title, string About);

    /// <summary>The stages.</summary>
    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new(QuizScene.Name, QuizRounds.ShowName, "A quiz show of the air war: look at a board, pull the trigger."),
    };
}

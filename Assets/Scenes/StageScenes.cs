using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The stand-alone stage scenes the main menu's STAGES panel offers, in the order it lists
/// them. A stage whose scene is not registered is left out of the panel.
/// </summary>
public static class StageScenes
{
    /// <summary>One stage: the scene it loads, its button caption and one line about it.</summary>
    /// <param name="Scene">Scene name.</param>
    /// <param name="Caption">Text on its button.</param>
    /// <param name="Description">What the player finds there.</param>
    public sealed record Stage(string Scene, string Caption, string Description);

    /// <summary>Every stage, in menu order.</summary>
    public static IReadOnlyList<Stage> All { get; } = new[]
    {
        new Stage("Stage_Character", "CHARACTER", "Run, jump, climb and wall-jump along a side-on course"),
        new Stage("Stage_Utilities", "UTILITIES", "The stage utilities at work, one labelled prop each"),
        new Stage(QuizScene.Name, "QUIZ SHOW", "The Flying Circus: a quiz of the air war, played by looking and a trigger"),
    };

    /// <summary>Registers the stage scenes built here.</summary>
    public static void Register(ContentLibrary content)
    {
        CharacterStage.Register(content);
        UtilitiesStage.Register(content);
        QuizScene.Register(content);
    }

    /// <summary>The stages whose scenes exist in the content, in menu order.</summary>
    public static List<Stage> Available(ContentLibrary content)
    {
        var list = new List<Stage>();
        foreach (var s in All)
            if (content.HasScene(s.Scene)) list.Add(s);
        return list;
    }
}

using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>The main screen canvas every in-match panel is framed onto, laid out for 1920×1080 and scaled to the window.</summary>
public static class MainCanvasTemplate
{
    /// <summary>Template path (the created object is "MainCanvas(Clone)").</summary>
    public const string Path = "MainCanvas";

    /// <summary>Registers the template.</summary>
    public static void Register(ContentLibrary content) => content.AddTemplate(Path, Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject("MainCanvas");
        UiKit.ScreenCanvas(root, 0.5f);
        return root;
    }
}

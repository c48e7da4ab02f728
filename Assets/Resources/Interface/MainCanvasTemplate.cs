using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>The main canvas: a screen canvas laid out for 1920×1080 that every flat-screen panel of the match is framed on.</summary>
public static class MainCanvasTemplate
{
    /// <summary>Registers "MainCanvas".</summary>
    public static void Register(ContentLibrary content) => content.AddTemplate("MainCanvas", Build);

    private static SceneObject Build(World world)
    {
        SceneObject root = world.CreateObject("MainCanvas");
        var canvas = root.Add<UiCanvas>();
        canvas.Space = CanvasSpace.Screen;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        return root;
    }
}

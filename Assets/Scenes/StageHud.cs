using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The screen interface every stage scene shares (laid out for 1920×1080, scaled to the
/// window): the stage's title and a line of controls on a plate at the top left, and a MENU
/// button at the top right that goes back to the main menu, as Escape does. The stages' text
/// and buttons carry a soft shadow, so they read over a bright stage.
/// </summary>
public static class StageHud
{
    /// <summary>Name of the canvas object.</summary>
    public const string CanvasName = "StageCanvas";

    /// <summary>Colour of the interface's plates.</summary>
    public static readonly Color PlateColor = Palette.Panel.WithAlpha(0.72f);

    private static readonly Color Shadow = Palette.Shade(0.6f);

    /// <summary>Builds the interface and returns its canvas object (stages add their own read-outs under it).</summary>
    public static SceneObject Build(World world, string title, string controls)
    {
        InterfaceSystem.For(world);
        var ui = new UiKit(world);
        var canvasObject = world.CreateObject(CanvasName);
        UiKit.ScreenCanvas(canvasObject, 1f);
        var exit = canvasObject.Add<StageExit>();

        var plate = Plate(ui, canvasObject, "Header").Place(new Vector2(0, 1), new Vector2(32, -28), new Vector2(1240, 112), new Vector2(0, 1));
        Text(ui, plate.Object, "Title", title, 38, Palette.Amber).Rect.Place(new Vector2(0, 1), new Vector2(26, -12), new Vector2(1200, 50), new Vector2(0, 1));
        Text(ui, plate.Object, "Controls", controls, 22, Palette.Light).Rect.Place(new Vector2(0, 1), new Vector2(28, -66), new Vector2(1200, 34), new Vector2(0, 1));

        var menu = Button(ui, canvasObject, "Menu", "MENU", exit.Leave);
        menu.Rect.Place(new Vector2(1, 1), new Vector2(-32, -28), new Vector2(200, 72), new Vector2(1, 1));
        return canvasObject;
    }

    /// <summary>A button with a caption that calls <paramref name="clicked"/>; place it with its rectangle.</summary>
    public static UiButton Button(UiKit ui, SceneObject parent, string name, string caption, Action clicked)
    {
        var button = ui.Button(ui.Rect(parent, name), caption, 28, Palette.Veil(0.16f), Palette.Light);
        button.Object.GetInChildren<UiText>()!.Shadowed(2f, Shadow);
        button.Clicked += clicked;
        return button;
    }

    /// <summary>A dark rounded plate under a parent; place it with its rectangle.</summary>
    public static UiRect Plate(UiKit ui, SceneObject parent, string name)
    {
        var rect = ui.Rect(parent, name);
        UiKit.Panel(rect, PlateColor, 16f);
        return rect;
    }

    /// <summary>A shadowed line of text under a parent; place it with its rectangle.</summary>
    public static UiText Text(UiKit ui, SceneObject parent, string name, string text, float size, Color color, TextAlign align = TextAlign.MiddleLeft) =>
        ui.Text(parent, name, text, size, color, align).Shadowed(2f, Shadow);
}

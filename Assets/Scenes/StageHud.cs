using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The screen interface every stage scene shares (laid out for 1920×1080, scaled to the
/// window): the stage's title and a line of controls on a plate at the top left, and a MENU
/// button at the top right that goes back to the main menu, as Escape does.
/// </summary>
public static class StageHud
{
    /// <summary>Name of the canvas object.</summary>
    public const string CanvasName = "StageCanvas";

    /// <summary>Colour of the interface's plates.</summary>
    public static readonly Color PlateColor = new(0.04f, 0.06f, 0.09f, 0.72f);
    /// <summary>Colour of titles.</summary>
    public static readonly Color Amber = new(1f, 0.72f, 0.26f);

    /// <summary>Colour of ordinary text.</summary>
    public static readonly Color Light = new(0.92f, 0.94f, 0.96f);

    /// <summary>Builds the interface and returns its canvas object (stages add their own read-outs under it).</summary>
    public static SceneObject Build(World world, string title, string controls)
    {
        InterfaceSystem.For(world);
        var canvasObject = world.CreateObject(CanvasName);
        var canvas = canvasObject.Add<UiCanvas>();
        canvas.Space = CanvasSpace.Screen;
        canvas.ScaleMode = CanvasScaleMode.FollowScreenSize;
        canvas.DesignSize = new Vector2(1920f, 1080f);
        canvas.WidthOrHeightWeight = 1f;
        var exit = canvasObject.Add<StageExit>();

        var plate = Rect(world, canvasObject, "Header").Place(new Vector2(0, 1), new Vector2(32, -28), new Vector2(1240, 112), new Vector2(0, 1));
        var plateImage = plate.Object.Add<UiImage>();
        plateImage.Shape = UiShape.RoundedRectangle;
        plateImage.Color = PlateColor;
        plateImage.CornerRadius = 16f;
        plateImage.TakesPointer = false;
        Text(world, plate.Object, "Title", title, 38, Amber).Rect.Place(new Vector2(0, 1), new Vector2(26, -12), new Vector2(1200, 50), new Vector2(0, 1));
        Text(world, plate.Object, "Controls", controls, 22, Light).Rect.Place(new Vector2(0, 1), new Vector2(28, -66), new Vector2(1200, 34), new Vector2(0, 1));

        var menu = Button(world, canvasObject, "Menu", "MENU", exit.Leave);
        menu.Rect.Place(new Vector2(1, 1), new Vector2(-32, -28), new Vector2(200, 72), new Vector2(1, 1));
        return canvasObject;
    }

    /// <summary>A button with a caption that calls <paramref name="clicked"/>; place it with its rectangle.</summary>
    public static UiButton Button(World world, SceneObject parent, string name, string caption, Action clicked)
    {
        var rect = Rect(world, parent, name);
        var face = rect.Object.Add<UiImage>();
        face.Shape = UiShape.RoundedRectangle;
        face.Color = new Color(1f, 1f, 1f, 0.16f);
        face.CornerRadius = 16f;
        var label = Text(world, rect.Object, "Text", caption, 28, Light, TextAlign.MiddleCenter);
        label.Rect.Fill();
        var button = rect.Object.Add<UiButton>();
        button.TargetGraphic = face;
        button.Clicked += clicked;
        return button;
    }

    /// <summary>A dark rounded plate under a parent; place it with its rectangle.</summary>
    public static UiRect Plate(World world, SceneObject parent, string name)
    {
        var rect = Rect(world, parent, name);
        var image = rect.Object.Add<UiImage>();
        image.Shape = UiShape.RoundedRectangle;
        image.Color = StageHud.PlateColor;
        image.CornerRadius = 16f;
        image.TakesPointer = false;
        return rect;
    }

    /// <summary>A rectangle under a parent.</summary>
    public static UiRect Rect(World world, SceneObject parent, string name) => world.CreateObject(name, parent).Add<UiRect>();

    /// <summary>A line of text under a parent.</summary>
    public static UiText Text(World world, SceneObject parent, string name, string text, float size, Color color, TextAlign align = TextAlign.MiddleLeft)
    {
        var t = world.CreateObject(name, parent).Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Wrap = false;
        t.Effect = TextEffect.Shadow;
        t.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        t.EffectDistance = 2f;
        t.TakesPointer = false;
        return t;
    }
}

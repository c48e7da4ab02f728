using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Something with named colour properties that interface widgets read and write: a canvas
/// graphic, or a renderer's material with its "_Color". Components implementing it are found
/// on the object by <see cref="ColorTargets.For"/>.
/// </summary>
public interface IColorTarget
{
    /// <summary>The colour under a property name; false when there is no such property.</summary>
    bool TryGetColor(string property, out Color color);

    /// <summary>Sets the colour under a property name (ignored when there is no such property).</summary>
    void SetColor(string property, Color color);
}

/// <summary>Finds what carries the colour of a scene object.</summary>
public static class ColorTargets
{
    /// <summary>The material colour property that widgets use.</summary>
    public const string MainColor = "_Color";

    /// <summary>
    /// The colour carrier of an object: a component implementing <see cref="IColorTarget"/>,
    /// else its canvas graphic, else its renderer's own material, else its 3D text label, else null. Looked up once by
    /// callers, never per frame.
    /// </summary>
    public static IColorTarget? For(SceneObject? obj)
    {
        if (obj == null) return null;
        var direct = obj.Get<IColorTarget>();
        if (direct != null) return direct;
        var graphic = obj.Get<UiGraphic>();
        if (graphic != null) return new GraphicColorTarget(graphic);
        var renderer = obj.Get<MeshRenderer>();
        if (renderer != null) return new MaterialColorTarget(renderer);
        var label = obj.Get<TextLabel>();
        return label != null ? new LabelColorTarget(label) : null;
    }
}

/// <summary>A 3D text label seen as a colour carrier: "_Color" is its <see cref="TextLabel.Color"/>.</summary>
public sealed class LabelColorTarget : IColorTarget
{
    private readonly TextLabel _label;

    /// <summary>Wraps a label.</summary>
    public LabelColorTarget(TextLabel label) => _label = label ?? throw new ArgumentNullException(nameof(label));

    /// <inheritdoc />
    public bool TryGetColor(string property, out Color color)
    {
        if (property == ColorTargets.MainColor && _label.Exists) { color = _label.Color; return true; }
        color = default;
        return false;
    }

    /// <inheritdoc />
    public void SetColor(string property, Color color)
    {
        if (property == ColorTargets.MainColor && _label.Exists) _label.Color = color;
    }
}

/// <summary>A canvas graphic seen as a colour carrier: "_Color" is its <see cref="UiGraphic.Color"/>.</summary>
public sealed class GraphicColorTarget : IColorTarget
{
    private readonly UiGraphic _graphic;

    /// <summary>Wraps a graphic.</summary>
    public GraphicColorTarget(UiGraphic graphic) => _graphic = graphic ?? throw new ArgumentNullException(nameof(graphic));

    /// <inheritdoc />
    public bool TryGetColor(string property, out Color color)
    {
        if (property == ColorTargets.MainColor && _graphic.Exists) { color = _graphic.Color; return true; }
        color = default;
        return false;
    }

    /// <inheritdoc />
    public void SetColor(string property, Color color)
    {
        if (property == ColorTargets.MainColor && _graphic.Exists) _graphic.Color = color;
    }
}

/// <summary>A renderer seen as a colour carrier: its own copy of the material (so other objects sharing it keep their colour).</summary>
public sealed class MaterialColorTarget : IColorTarget
{
    private readonly MeshRenderer _renderer;

    /// <summary>Wraps a renderer.</summary>
    public MaterialColorTarget(MeshRenderer renderer) => _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));

    /// <inheritdoc />
    public bool TryGetColor(string property, out Color color)
    {
        if (_renderer.Exists && _renderer.SharedMaterial is { } m && m.HasProperty(property)) { color = m.GetColor(property); return true; }
        color = default;
        return false;
    }

    /// <inheritdoc />
    public void SetColor(string property, Color color)
    {
        if (_renderer.Exists && _renderer.SharedMaterial is { } shared && shared.HasProperty(property)) _renderer.Material!.SetColor(property, color);
    }
}

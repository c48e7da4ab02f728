using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>Horizontal alignment of a text label around its object.</summary>
public enum TextAlignment : byte
{
    /// <summary>The text starts at the object.</summary>
    Left,
    /// <summary>The text is centred on the object.</summary>
    Center,
    /// <summary>The text ends at the object.</summary>
    Right,
}

/// <summary>
/// Text in the 3D scene (the cockpit's read-outs, the signs of a stage). It lies in the object's
/// XY plane, read from in front (looking along the object's +Z), lines running along +X; or it
/// turns to face the camera. <see cref="Size"/> is the height of one line in metres. A label can
/// take its opacity from a renderer (<see cref="TintFrom"/>), so the text on a sign fades with
/// the sign, and can be one-sided, so a sign turned away shows no mirrored writing.
/// </summary>
public sealed class TextLabel : Component
{
    private readonly TextBuffer _text = new();

    /// <summary>The text ("\n" starts a new line).</summary>
    public string Text
    {
        get => _text.Text;
        set => _text.Text = value;
    }

    /// <summary>Sets the text from characters without allocating (for read-outs that change every frame).</summary>
    public void SetText(ReadOnlySpan<char> text) => _text.Set(text);

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _text.Chars;

    /// <summary>Line height in metres.</summary>
    public float Size { get; set; } = 0.1f;

    /// <summary>Colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Alignment around the object.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Turn to face the camera instead of keeping the object's rotation.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>A renderer whose material colour ("_Color" of slot 0) multiplies <see cref="Color"/>; null for the label's own colour alone.</summary>
    public MeshRenderer? TintFrom { get; set; }

    /// <summary>Drawn only to an eye in front of it (on its −Z side); a label that faces the camera is always seen.</summary>
    public bool OneSided { get; set; }

    /// <summary>The colour it is drawn with now: <see cref="Color"/> times the tint renderer's material colour.</summary>
    public Color DrawColor
    {
        get
        {
            var tint = TintFrom;
            if (tint == null || !tint.Exists || tint.GetSlot(0) is not { } material) return Color;
            return Color * material.GetColor(ShaderProperty.Color);
        }
    }

    /// <summary>Whether an eye at a world position sees the writing (false only for a one-sided label seen from behind or edge-on).</summary>
    public bool IsSeenFrom(Vector3 eye)
    {
        if (!OneSided || FaceCamera) return true;
        return Vector3.Dot(Object.Forward, Object.Position - eye) > 0f;
    }

    private int _encodedVersion = -1;
    private byte[] _utf8 = new byte[64];

    /// <summary>The text as zero-terminated UTF-8, encoded again only when the text changes.</summary>
    internal byte[] Utf8
    {
        get
        {
            if (_encodedVersion != _text.Version)
            {
                ReadOnlySpan<char> chars = _text.Chars;
                int n = System.Text.Encoding.UTF8.GetByteCount(chars);
                if (_utf8.Length < n + 1) _utf8 = new byte[n + 1];
                System.Text.Encoding.UTF8.GetBytes(chars, _utf8);
                _utf8[n] = 0;
                _encodedVersion = _text.Version;
            }
            return _utf8;
        }
    }

    /// <inheritdoc />
    protected internal override void Activated() => RenderScene.Of(World).Labels.Add(this);

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        ((TextLabel)copy)._text.Set(_text.Chars);
    }

    /// <inheritdoc />
    protected internal override void Deactivated() => RenderScene.Remove(RenderScene.Of(World).Labels, this);
}

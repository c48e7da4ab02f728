using Dogfight.Platform.Core;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Fades its object's own material in and out ("_Color" between white and transparent white)
/// and, with <see cref="ChangeColor"/>, moves a second colour ("_TransColor") between two
/// authored ones. Others switch it with <see cref="FadeMeOut"/> and <see cref="FadeMyColor"/>.
/// </summary>
public sealed class Fade : Component, IAtFirstFrame, IEveryFrame
{
    private static readonly int TransColor = ShaderProperty.Id("_TransColor");

    /// <summary>Also drive the second colour.</summary>
    public bool ChangeColor;

    /// <summary>Fade to transparent (else to opaque).</summary>
    public bool FadeMeOut;

    /// <summary>The second colour goes to <see cref="ChangeColorTo"/> (else to <see cref="Default"/>).</summary>
    public bool FadeMyColor;

    /// <summary>The second colour normally.</summary>
    public Color Default;

    /// <summary>The second colour when switched.</summary>
    public Color ChangeColorTo;

    private MeshRenderer? FadeMe;
    private float mySpeed;
    private Color fadeCol;
    private Color transCol;

    /// <summary>The colour last written to "_Color".</summary>
    public Color Current => fadeCol;

    /// <inheritdoc />
    public void AtFirstFrame()
    {
        FadeMe = QuizStage.Require<MeshRenderer>(this, Object, "its own object");
        if (FadeMe == null || !QuizStage.FindManager(this, out _, out var constants)) return;
        mySpeed = constants.Speed * 5f;
        fadeCol = QuizStage.Hidden;
        var material = FadeMe.Material;
        if (material == null) return;
        material.Color = fadeCol;
        transCol = material.GetColor(TransColor);
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        var material = FadeMe?.Material;
        if (material == null) return;
        float k = QuizStage.Fraction(mySpeed, Time.FrameTime);
        fadeCol = Approach(fadeCol, FadeMeOut ? QuizStage.Hidden : QuizStage.Shown, k);
        material.Color = fadeCol;
        if (!ChangeColor) return;
        transCol = Approach(transCol, FadeMyColor ? ChangeColorTo : Default, k);
        material.SetColor(TransColor, transCol);
    }

    /// <summary>x + (target − x) × k on all four channels.</summary>
    public static Color Approach(Color x, Color target, float k) =>
        new(x.R + (target.R - x.R) * k, x.G + (target.G - x.G) * k, x.B + (target.B - x.B) * k, x.A + (target.A - x.A) * k);
}

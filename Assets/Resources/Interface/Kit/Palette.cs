using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Every colour the interface draws with, by role. The screens share a few bases (amber on dark
/// glass, white veils, black shades) and tint them; where two screens looked alike but not the
/// same they keep their own entry here, side by side, so a change of look is made in one place.
/// </summary>
public static class Palette
{
    // ----- shared bases -----

    /// <summary>Amber of titles, headers, chosen chips and slider fills (menu and stages).</summary>
    public static readonly Color Amber = new(1f, 0.72f, 0.26f);
    /// <summary>Dark text on amber.</summary>
    public static readonly Color Ink = new(0.07f, 0.08f, 0.1f);
    /// <summary>Near-white paper of a slider knob.</summary>
    public static readonly Color Paper = new(0.96f, 0.96f, 0.94f);
    /// <summary>Warm white of read-outs over the view (HUD, instruments).</summary>
    public static readonly Color Parchment = new(0.96f, 0.93f, 0.82f);

    /// <summary>A white veil of the given strength: glass faces, tracks, quiet buttons, rims.</summary>
    public static Color Veil(float alpha) => Color.White.WithAlpha(alpha);

    /// <summary>A black shade of the given strength: text shadows and outlines.</summary>
    public static Color Shade(float alpha) => new(0f, 0f, 0f, alpha);

    /// <summary><paramref name="color"/> with its alpha made 1 where <paramref name="opaque"/> (a headset panel must hide the cockpit behind it).</summary>
    public static Color Opaque(Color color, bool opaque) => opaque ? color.WithAlpha(1f) : color;

    // ----- the main menu and the stages -----

    /// <summary>Dark glass of the menu's panels and the stages' plates (tinted per use).</summary>
    public static readonly Color Panel = new(0.04f, 0.06f, 0.09f, 0.78f);
    /// <summary>Rim of the menu's panels.</summary>
    public static readonly Color PanelRim = Veil(0.12f);
    /// <summary>Ordinary text of the menu.</summary>
    public static readonly Color Label = new(0.9f, 0.92f, 0.95f);
    /// <summary>Quiet text of the menu: hints, units, a slider's ends.</summary>
    public static readonly Color Dim = new(0.65f, 0.7f, 0.76f);
    /// <summary>Ordinary text of the stages.</summary>
    public static readonly Color Light = new(0.92f, 0.94f, 0.96f);
    /// <summary>A stage's finishing line.</summary>
    public static readonly Color Cheer = new(1f, 0.85f, 0.45f);
    /// <summary>A stage's live read-out of a prop.</summary>
    public static readonly Color Status = new(0.62f, 0.92f, 0.6f);
    /// <summary>The quiz's line of desktop controls.</summary>
    public static readonly Color Whisper = new(0.85f, 0.86f, 0.9f, 0.7f);

    // ----- the in-match menus and loading screens -----

    /// <summary>Face of the in-match panels (opaque in a headset).</summary>
    public static readonly Color MatchPanel = new(0.03f, 0.045f, 0.07f, 0.8f);
    /// <summary>Gold rim of the in-match panels.</summary>
    public static readonly Color MatchPanelRim = new(1f, 0.82f, 0.45f, 0.35f);
    /// <summary>Face of an in-match button.</summary>
    public static readonly Color MatchButton = new(0.09f, 0.12f, 0.17f, 0.92f);
    /// <summary>Rim of an in-match button.</summary>
    public static readonly Color MatchButtonRim = Veil(0.28f);
    /// <summary>Face of the in-match button the player most likely wants (next wave).</summary>
    public static readonly Color MatchAccent = new(0.62f, 0.42f, 0.1f, 0.95f);
    /// <summary>Key hint on the accent button.</summary>
    public static readonly Color MatchAccentHint = new(1f, 0.93f, 0.8f, 0.85f);
    /// <summary>Titles of the in-match menus.</summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.36f, 1f);
    /// <summary>Text of the in-match menus.</summary>
    public static readonly Color Bright = new(1f, 1f, 1f, 0.96f);
    /// <summary>Quiet text of the in-match menus.</summary>
    public static readonly Color MatchDim = new(0.82f, 0.86f, 0.92f, 0.72f);
    /// <summary>The veil over the match behind the flat menus, faded in by its backdrop (clear at rest).</summary>
    public static readonly Color MatchVeil = new(0.01f, 0.015f, 0.03f, 0f);
    /// <summary>Backdrop of the loading screens.</summary>
    public static readonly Color LoadingBackdrop = new(0.02f, 0.03f, 0.05f, 1f);
    /// <summary>Tint of an in-match button under the pointer and while pressed.</summary>
    public static readonly Color HoverTint = new(1.25f, 1.2f, 1.1f, 1f), PressedTint = new(0.8f, 0.8f, 0.8f, 1f);

    // ----- the touch controls -----

    /// <summary>The touch controls' dark glass (tinted per use).</summary>
    public static readonly Color TouchGlass = new(0.05f, 0.07f, 0.1f, 0.42f);
    /// <summary>White rim of a touch control.</summary>
    public static readonly Color TouchRim = Veil(0.55f);
    /// <summary>Icons of the touch controls.</summary>
    public static readonly Color TouchIcon = Veil(0.92f);
    /// <summary>Faint pictures of where to put a thumb.</summary>
    public static readonly Color TouchHint = Veil(0.22f);
    /// <summary>Captions of the touch controls.</summary>
    public static readonly Color TouchCaption = Veil(0.8f);
    /// <summary>Amber of the touch marker and the view buttons' pips.</summary>
    public static readonly Color TouchAmber = new(1f, 0.7f, 0.2f, 0.95f);
    /// <summary>A touch button's face while held.</summary>
    public static readonly Color Held = new(1f, 0.66f, 0.18f, 0.78f);
    /// <summary>The fire button's face, held face and rim.</summary>
    public static readonly Color FireFace = new(0.72f, 0.1f, 0.08f, 0.55f), FireHeld = new(1f, 0.3f, 0.12f, 0.88f), FireRim = new(1f, 0.85f, 0.75f, 0.7f);
    /// <summary>The stick's knob and its grip ring.</summary>
    public static readonly Color Knob = new(0.92f, 0.94f, 0.97f, 0.8f), Grip = new(0.1f, 0.12f, 0.16f, 0.35f);

    // ----- the HUD and the instruments -----

    /// <summary>The target's brackets, type and arrow, the lead point and the warnings.</summary>
    public static readonly Color HudAmber = new(1f, 0.76f, 0.22f, 0.95f);
    /// <summary>Marks on enemies and on friends.</summary>
    public static readonly Color Enemy = new(1f, 0.32f, 0.26f, 0.9f), Friend = new(0.5f, 0.82f, 1f, 0.85f);
    /// <summary>Read-outs and the gun cross over the view.</summary>
    public static readonly Color HudInk = Parchment.WithAlpha(0.95f);
    /// <summary>Plate under the damage silhouette.</summary>
    public static readonly Color HudPlate = new(0.03f, 0.04f, 0.06f, 0.4f);
    /// <summary>Red of a hit, flashed in from clear.</summary>
    public static readonly Color HitFlash = new(0.85f, 0.05f, 0.02f, 0f);
    /// <summary>The telescopic sight: its dark surround, brass rim and cross wires.</summary>
    public static readonly Color EyepieceSurround = new(0.02f, 0.02f, 0.02f, 0.94f), EyepieceRim = new(0.25f, 0.2f, 0.12f, 1f), EyepieceWire = new(0.05f, 0.05f, 0.05f, 0.75f);
    /// <summary>Face and brass rim of a flat instrument gauge.</summary>
    public static readonly Color GaugeFace = new(0.06f, 0.06f, 0.05f, 0.55f), GaugeRim = new(0.78f, 0.62f, 0.30f, 0.85f);
    /// <summary>The headset gaze ring.</summary>
    public static readonly Color GazeRing = Veil(0.85f);
}

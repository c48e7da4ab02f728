using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;

namespace Dogfight;

/// <summary>
/// The player's own plane seen from ahead, drawn small in a corner: each wing panel, the
/// fuselage, the engine and the landing gear coloured by what is left of it (pale while whole,
/// amber when worn, red when nearly gone) and only a faint outline once it has broken off, so
/// the pilot knows a wing is gone without looking round. The parts are the HUD's images named
/// after the plane's parts ("Wing_UR", "Gear", …, plus "Body" and "Engine"); slots the plane
/// does not have (a biplane's middle wings) are hidden.
/// </summary>
public sealed class UI_DamageSilhouette : Component, IAfterEveryFrame
{
    /// <summary>Names of the slots that stand for the body and the engine.</summary>
    public const string BodySlot = "Body", EngineSlot = "Engine";

    /// <summary>Colours of a whole, a worn, a nearly destroyed and a lost part.</summary>
    public Color Whole = new(0.86f, 0.9f, 0.82f, 0.8f), Worn = new(1f, 0.72f, 0.2f, 0.9f),
        Critical = new(1f, 0.22f, 0.16f, 0.95f), Lost = new(0.5f, 0.5f, 0.5f, 0.22f);

    /// <summary>The drawn parts; each image's object is named after the part it shows.</summary>
    public UiImage[] Slots = Array.Empty<UiImage>();

    private SceneObject? _player;
    private Component?[] _parts = Array.Empty<Component?>();
    private Body? _body;

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (GameManager.Player1 != _player) Bind(GameManager.Player1);
        for (int i = 0; i < Slots.Length; i++)
        {
            UiImage slot = Slots[i];
            float health = Health(i, out bool present);
            if (!present)
            {
                // A slot the plane never had.
                if (slot.Rect.Visible) slot.Rect.Visible = false;
                continue;
            }
            if (!slot.Rect.Visible) slot.Rect.Visible = true;
            Color c = health <= 0f ? Lost : health < 0.34f ? Critical : health < 0.67f ? Worn : Whole;
            if (slot.Color != c) slot.Color = c;
        }
    }

    // What is left of a part, 0..1; `present` false for a slot this plane has no part for.
    private float Health(int i, out bool present)
    {
        present = true;
        string name = Slots[i].Object.Name;
        if (name == BodySlot) return _body == null ? Part(0, 1) : Part(_body.BodyHealth, Settings.BodyHealth);
        if (name == EngineSlot) return _body == null ? Part(0, 1) : Part(_body.EngineHealth, Settings.BodyHealth);
        Component? part = _parts[i];
        if (part == null)
        {
            present = false;
            return 0f;
        }
        // A part that broke off lost its component (and left the plane).
        if (!part.Exists || part.Object.Parent == null) return 0f;
        return part switch
        {
            Wing w => Part(w.Health, Settings.WingHealth),
            Gear g => Part(g.Health, Settings.GearHealth),
            _ => 1f,
        };
    }

    private static float Part(int health, int of) => of <= 0 ? (health > 0 ? 1f : 0f) : System.Math.Clamp((float)health / of, 0f, 1f);

    private void Bind(SceneObject? player)
    {
        _player = player;
        if (_parts.Length != Slots.Length) _parts = new Component?[Slots.Length];
        Array.Clear(_parts);
        _body = null;
        if (player is not { Exists: true }) return;
        _body = player.GetInChildren<Body>();
        for (int i = 0; i < Slots.Length; i++)
        {
            SceneObject? part = player.FindChild(Slots[i].Object.Name);
            _parts[i] = part?.Get<Wing>() ?? (Component?)part?.Get<Gear>();
        }
    }
}

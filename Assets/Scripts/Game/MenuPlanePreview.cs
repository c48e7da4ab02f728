using Dogfight.Platform.Audio;
using Dogfight.Platform.Core;
using Dogfight.Platform.Interface;
using Dogfight.Platform.Physics;

namespace Dogfight;

/// <summary>
/// The plane on the menu's turntable: a real plane template parked (flight model, pilot, engine
/// and sound off, body kinematic) in the chosen livery, rebuilt whenever the player picks another
/// plane, livery or detail level. On its first frame, once every first-frame hook has run and the
/// menu's sliders are subscribed, it switches on the plane choice the record holds, which loads
/// that plane's stored settings.
/// </summary>
public sealed class MenuPlanePreview : Component, IEveryFrame
{
    /// <summary>The turning object the plane is parked on.</summary>
    public SceneObject? Turntable;
    /// <summary>The Allied plane choice.</summary>
    public UiToggle? SopwithChoice;
    /// <summary>The Central plane choice.</summary>
    public UiToggle? FokkerChoice;
    /// <summary>Templates shown for the Allied and Central plane, high and low detail.</summary>
    public string[] Templates = { "Planes/AI_SopwithCamel_HQ", "Planes/AI_FokkerDr1_HQ", "Planes/AI_SopwithCamel_LQ", "Planes/AI_FokkerDr1_LQ" };

    private bool _chosen;
    private int _plane = -1, _paint = -1, _row = -1;

    /// <summary>The plane shown now, or null.</summary>
    public SceneObject? Shown { get; private set; }

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (!_chosen)
        {
            _chosen = true;
            UiToggle? choice = Settings.PlayerPlane == 1 ? FokkerChoice : SopwithChoice;
            if (choice != null) choice.IsOn = true;
        }
        int plane = Settings.PlayerPlane == 1 ? 1 : 0;
        if (plane == _plane && Settings.PlayerPaint == _paint && Settings.GraphicsRow == _row) return;
        _plane = plane;
        _paint = Settings.PlayerPaint;
        _row = Settings.GraphicsRow;
        Show();
    }

    private void Show()
    {
        Shown?.Destroy();
        Shown = null;
        if (Turntable == null) return;
        int index = _row * 2 + _plane;
        if (index >= Templates.Length) return;
        SceneObject? plane = World.Create(Templates[index], Turntable);
        if (plane == null) return;
        Park(plane);
        Shown = plane;
    }

    /// <summary>Switches off everything that would fly, shoot, sound or drift, and wears the player's livery.</summary>
    public static void Park(SceneObject plane)
    {
        if (plane.Get<PlaneSimulation>() is { } sim) sim.Enabled = false;
        if (plane.Get<PlaneAI>() is { } pilot) pilot.Enabled = false;
        if (plane.Get<ReferenceFrame>() is { } frame) frame.Enabled = false;
        if (plane.Get<PlaneAudio>() is { } audio) audio.Enabled = false;
        if (plane.Get<RigidBody>() is { } body) body.Kinematic = true;
        if (plane.Get<PlanePaint>() is { } paint) paint.Player = true;
        foreach (var engine in plane.GetAllInChildren<PlaneEngine>(includeInactive: true)) engine.Enabled = false;
        foreach (var gun in plane.GetAllInChildren<Gun>(includeInactive: true)) gun.Enabled = false;
        foreach (var source in plane.GetAllInChildren<SoundSource>(includeInactive: true)) { source.Stop(); source.Enabled = false; }
    }
}

using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;
using Dogfight.Platform.Rendering;

namespace Dogfight;

/// <summary>
/// Test scene only (<c>--watch enemy</c>): the main camera leaves the player's plane and follows
/// the lead enemy from behind and a little above, so a fight can be watched from the side being
/// attacked: the tracers coming past it, and the plane going down when it is hit. It keeps
/// following the wreck as it falls. The player's own view keys are switched off meanwhile.
/// </summary>
public sealed class WatchCamera : Component, IEveryFrame, IAfterEveryFrame
{
    /// <summary>Where the camera sits behind the watched plane, along the way it looks (metres).</summary>
    public const float Behind = 16f;

    /// <summary>How far above the watched plane the camera sits (metres).</summary>
    public const float Above = 4f;

    /// <summary>
    /// How far to the side the camera sits (metres): straight behind, the attacker's tracers fly
    /// along the line of sight and show as dots; from the side they are streaks converging on the plane.
    /// </summary>
    public const float Aside = 7f;

    /// <summary>How quickly the view swings after the watched plane's nose (per second).</summary>
    public const float Follow = 1.5f;

    /// <summary>The plane watched; the lead enemy once the match has set up.</summary>
    public SceneObject? Watched { get; private set; }

    private readonly List<SceneObject> _enemies = new();
    private SceneObject? _camera;
    private Vector3 _look;

    /// <inheritdoc />
    public void EveryFrame()
    {
        if (Watched != null || !GameManager.HasPlayer) return;
        _enemies.Clear();
        World.FindAllWithTag(GameManager.TeamB, _enemies);
        if (_enemies.Count == 0) return;
        _camera = Camera.MainOf(World)?.Object;
        if (_camera == null)
        {
            Log.Error("WatchCamera: no main camera; the view stays with the player.");
            Remove();
            return;
        }
        Watched = _enemies[0];
        _enemies.Clear();
        SceneObject player = GameManager.Player1!;
        if (player.Get<CameraViewToggle>() is { } toggle) toggle.Enabled = false;
        if (player.Get<PlaneControlCam>() is { } turn) turn.Enabled = false;
        _camera.SetParent(null);
        _look = Watched.Forward;
        Log.Info($"Watching {Watched.Name} instead of the player's plane.");
    }

    /// <inheritdoc />
    public void AfterEveryFrame()
    {
        if (Watched is not { Exists: true } || _camera is not { Exists: true }) return;
        float t = MathX.Clamp01(Time.RealFrameTime * Follow);
        Vector3 look = _look + (Watched.Forward - _look) * t;
        if (look.LengthSquared() > 1e-6f) _look = Vector3.Normalize(look);
        Vector3 side = Vector3.Cross(Vector3.UnitY, _look);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        Vector3 seat = Watched.Position - _look * Behind + Vector3.UnitY * Above + side * Aside;
        _camera.Position = seat;
        Vector3 ahead = Watched.Position + _look * (0.5f * Behind) - seat;
        if (ahead.LengthSquared() > 1e-6f) _camera.Rotation = Rotation.LookRotation(Vector3.Normalize(ahead));
    }
}

using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight.Platform.Rendering;

/// <summary>What a camera draws behind everything.</summary>
public enum CameraClear : byte
{
    /// <summary>The world's sky material (the clear colour when there is none).</summary>
    Sky,
    /// <summary>Only the clear colour.</summary>
    SolidColor,
}

/// <summary>
/// A camera on a scene object: it looks along the object's forward axis (+Z) with +Y up and +X
/// to the right of the picture. The main camera is the active one whose object is tagged
/// "MainCamera" (<see cref="MainOf"/>). Matrices here are System.Numerics row-vector matrices of
/// the left-handed world: a point p is in view space at p·View and in clip space at p·View·Projection,
/// with x/w to the right, y/w up and z/w from −1 at the near plane to 1 at the far plane.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near plane distance in metres.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far plane distance in metres; the default reaches a horizon tens of kilometres away.</summary>
    public float FarClip { get; set; } = 40000f;

    /// <summary>Width over height: the one set, or the screen's until one is set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is float a) return a;
            var s = World.Screen;
            return s.Height > 0 ? (float)s.Width / s.Height : 16f / 9f;
        }
        set => _aspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    /// <summary>Whether an aspect was set (rather than following the screen).</summary>
    public bool HasAspectOverride => _aspect.HasValue;

    /// <summary>Goes back to the screen's aspect.</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>What is drawn behind the scene.</summary>
    public CameraClear ClearMode { get; set; } = CameraClear.Sky;

    /// <summary>Background colour (also under the sky).</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// Set by effects that want scene depth (the volume fog). No depth texture is made: the fog
    /// volume shader measures the view ray inside its sphere analytically instead; the flag is
    /// kept so the request is visible.
    /// </summary>
    public bool DepthTextureRequested { get; set; }

    /// <summary>Whether the camera draws at all (a second camera can be switched off).</summary>
    public bool Renders { get; set; } = true;

    /// <summary>
    /// The main camera: the first active camera whose object is tagged "MainCamera"; if none is
    /// tagged, the first active camera; null when there is no camera.
    /// </summary>
    public static Camera? MainOf(World world)
    {
        var cams = RenderScene.Of(world).Cameras;
        Camera? first = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Object.Tag == MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>World to view space (camera at the origin looking along +Z).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Object.Position, Object.Rotation);

    /// <summary>View to clip space for <see cref="Aspect"/>.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>The view matrix of an eye at a position and rotation.</summary>
    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>A left-handed perspective: view z in [near, far] maps to clip z/w in [−1, 1] (the OpenGL depth range).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Where a world point lands on a screen of the given size: x pixels from the left, y pixels
    /// from the bottom, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 ProjectToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var v = ProjectToViewport(world);
        return new Vector3(v.X * screenWidth, v.Y * screenHeight, v.Z);
    }

    /// <summary>Where a world point lands in the view: x and y from 0 (left, bottom) to 1 (right, top), z the distance in front.</summary>
    public Vector3 ProjectToViewport(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels from the left and from the bottom
    /// of a screen of the given size): it starts at the camera and its direction has length 1.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        float x = screenWidth > 0 ? pixel.X / screenWidth * 2f - 1f : 0f;
        float y = screenHeight > 0 ? pixel.Y / screenHeight * 2f - 1f : 0f;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var view = Vector3.Normalize(new Vector3(x * t * Aspect, y * t, 1f));
        return (Object.Position, Vector3.Transform(view, Object.Rotation));
    }

    /// <inheritdoc />
    protected internal override void CopyTo(Component copy, CopyMap map)
    {
        base.CopyTo(copy, map);
        ((Camera)copy)._aspect = _aspect;
    }

    /// <inheritdoc />
    protected internal override void Activated() => RenderScene.Of(World).Cameras.Add(this);

    /// <inheritdoc />
    protected internal override void Deactivated() => RenderScene.Remove(RenderScene.Of(World).Cameras, this);
}

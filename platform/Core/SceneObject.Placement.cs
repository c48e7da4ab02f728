using System.Numerics;

namespace Dogfight.Platform.Core;

public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    // The local matrix, kept while the local placement stays: most objects only ride along with a
    // moving parent, and building it anew from scale, rotation and position each time cost the most.
    private Matrix4x4 _localMatrix = Matrix4x4.Identity;
    private bool _localMatrixStale = true;

    // Changes of this object's own local placement (and the make-up for a new parent, see SetParent).
    private int _ownVersion;

    /// <summary>Grows whenever the object's world placement changes (its own or a parent's); engine systems compare it to notice moves made by game code.</summary>
    /// <remarks>It is the sum of the own counts up the hierarchy, so a move of a plane does not have to visit every object below it.</remarks>
    public int PlacementVersion => _parent == null ? _ownVersion : unchecked(_ownVersion + _parent.PlacementVersion);

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkPlacementChanged(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkPlacementChanged(); }
    }

    /// <summary>Scale relative to the parent, stored exactly as set (negative and zero included).</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkPlacementChanged(); }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get { RefreshWorld(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get { RefreshWorld(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>Scale in the world, ignoring the skew that rotated parents with uneven scale would add.</summary>
    public Vector3 WorldScale
    {
        get { RefreshWorld(); return _worldScale; }
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { RefreshWorld(); return _worldMatrix; }
    }

    /// <summary>The object's +Z axis in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's +X axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's +Y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation in one go (the objects below are told once, not twice).</summary>
    public void SetPlacement(Vector3 position, Quaternion rotation)
    {
        // The local values the two setters would give one after the other: the parent's placement does not depend on them.
        _localRotation = Quaternion.Normalize(_parent == null ? rotation : Quaternion.Inverse(_parent.Rotation) * Quaternion.Normalize(rotation));
        _localPosition = _parent == null ? position : _parent.InverseTransformPoint(position);
        MarkPlacementChanged();
    }

    /// <summary>A point in this object's space, in the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>A world point, in this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        RefreshWorld();
        Vector3 unrotated = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(unrotated.X, _worldScale.X), SafeDivide(unrotated.Y, _worldScale.Y), SafeDivide(unrotated.Z, _worldScale.Z));
    }

    /// <summary>A direction in this object's space, in the world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A world direction, in this object's space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector in this object's space, in the world (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * WorldScale, Rotation);

    /// <summary>Moves the object by a world offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Puts the object under a new parent (null for the root).</summary>
    /// <param name="parent">The new parent.</param>
    /// <param name="keepWorldPlacement">Keep world position, rotation and scale (adjusting the local ones); otherwise keep the local ones.</param>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent) return;
        for (SceneObject? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");
        if (parent != null && parent.World != World) throw new InvalidOperationException("objects of different worlds cannot be joined");

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = WorldScale;

        int version = PlacementVersion;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // The new parent's count is unrelated to the old one's: make up the difference, so the version still grows.
        _ownVersion = unchecked(_ownVersion + version - PlacementVersion);
        World.HierarchyChanged();

        if (keepWorldPlacement)
        {
            Vector3 parentScale = parent?.WorldScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            _localPosition = parent == null ? position : parent.InverseTransformPoint(position);
        }
        MarkPlacementChanged();
        RefreshActive();
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkPlacementChanged()
    {
        _ownVersion++;
        _localMatrixStale = true;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        // The objects below a stale one are stale already (a world placement is refreshed only
        // after its parent's), so a move in every step visits only what was read since the last.
        if (_worldDirty) return;
        _worldDirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    private void RefreshWorld()
    {
        if (!_worldDirty) return;
        if (_localMatrixStale)
        {
            _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _localMatrixStale = false;
        }
        Matrix4x4 local = _localMatrix;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
            _worldMatrix = local;
        }
        else
        {
            _parent.RefreshWorld();
            _worldMatrix = local * _parent._worldMatrix;
            _worldPosition = new Vector3(_worldMatrix.M41, _worldMatrix.M42, _worldMatrix.M43);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
        }
        _worldDirty = false;
    }
}

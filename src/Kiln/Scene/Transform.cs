using System.Numerics;

namespace Kiln;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, y up. The world matrix is
/// scale, then rotation, then translation, then the parent's world matrix (row vectors, as
/// <see cref="System.Numerics"/> uses them). It is cached and recomputed after a change to this
/// transform or an ancestor.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Position relative to the parent; rect transforms derive x and y from their anchors.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation about the z axis in degrees (counter-clockwise), the only rotation 2D scenes use.</summary>
    public float LocalAngle
    {
        get
        {
            var q = _localRotation;
            return MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180 / MathF.PI;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180);
    }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public int ChildCount => SceneObject.Children.Count;

    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        SceneObject.SetParent(parent?.SceneObject, worldPositionStays);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = ComputeLocalMatrix();
                _world = SceneObject.Parent is { } parent ? local * parent.Transform.LocalToWorldMatrix : local;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>World position of the origin.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            var parent = SceneObject.Parent;
            LocalPosition = parent is null ? value : parent.Transform.InverseTransformPoint(value);
        }
    }

    /// <summary>The world scale along each axis (exact without rotation or skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Local position (0, 0, 0), rotation identity, scale (1, 1, 1).</summary>
    public void SetDefaultLocalValues()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        MarkWorldDirty();
    }

    /// <summary>The local matrix from position, rotation and scale; subclasses with layout add to it.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Marks this transform and its descendants for recomputation.</summary>
    protected internal void MarkWorldDirty()
    {
        // A dirty transform's descendants are dirty already: they read the world matrix through it.
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        foreach (var child in SceneObject.Children)
        {
            child.Transform.MarkWorldDirty();
        }
    }

    internal void SetWorldMatrix(Matrix4x4 world)
    {
        var parentWorld = SceneObject.Parent?.Transform.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var local = Matrix4x4.Invert(parentWorld, out var inverseParent) ? world * inverseParent : world;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localRotation = rotation;
            LocalPosition = translation;
        }
        else
        {
            LocalPosition = local.Translation;
        }
        MarkWorldDirty();
    }

    /// <summary>The object moved to another parent (or to or from the scene root).</summary>
    protected internal virtual void OnParentChanged(SceneObject? previousParent)
    {
    }

    /// <summary>The object moved among its siblings.</summary>
    protected internal virtual void OnSiblingIndexChanged()
    {
    }

    /// <summary>The object became active or inactive in the hierarchy.</summary>
    protected internal virtual void OnActiveInHierarchyChanged()
    {
    }

    protected internal override void CopySettingsFrom(Component template, CloneMap map)
    {
        var source = (Transform)template;
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _worldDirty = true;
    }
}

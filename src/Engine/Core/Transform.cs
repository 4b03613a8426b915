using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>
/// Position, rotation (degrees about the screen's normal, counter-clockwise) and scale of an object,
/// relative to its parent. World values compose up the parent chain. y grows upward in the world.
/// A plain transform whose ancestors are all plain keeps its world matrix (and its inverse) once computed, until
/// it or an ancestor changes; an interface rect's matrix follows its parent's rect and the screen, so it and
/// everything below it are computed afresh on every ask.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    // Kept world matrix and inverse. A transform keeps its matrix only while its parent keeps its own, so a
    // transform without one has no descendant with one, and dropping stops there.
    private Matrix4x4 _world;
    private Matrix4x4 _worldInverse;
    private bool _worldKept;
    private bool _inverseKept;
    // Scale times rotation, the first product of the local matrix: a moving piece changes only its position.
    private Matrix4x4 _scaleRotation;
    private bool _scaleRotationKept;

    public Transform(GameObject gameObject) { GameObject = gameObject; }

    public GameObject GameObject { get; }
    public Transform? Parent => GameObject.Parent?.Transform;

    public virtual Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; OnChanged(); } }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { _localRotation = value; _scaleRotationKept = false; OnChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; _scaleRotationKept = false; OnChanged(); } }

    /// <summary>Called on every change of the local values: the kept world matrices here and below are dropped.</summary>
    protected void OnChanged() => DropWorld();

    /// <summary>The object moved to another parent (or left its parent).</summary>
    internal void OnParentChanged() => DropWorld();

    private void DropWorld()
    {
        if (!_worldKept) return;
        _worldKept = false;
        _inverseKept = false;
        var children = GameObject._children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.DropWorld();
    }

    /// <summary>Whether this kind of transform may keep its world matrix (not an interface rect).</summary>
    private protected virtual bool KeepsWorld => true;

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldKept) return _world;
            var local = LocalMatrix;
            var p = Parent;
            if (p == null)
            {
                if (KeepsWorld) { _world = local; _worldKept = true; }
                return local;
            }
            var world = local * p.LocalToWorld;
            if (p._worldKept && KeepsWorld) { _world = world; _worldKept = true; }
            return world;
        }
    }

    /// <summary>Scale, then rotation, then translation: (S * R) * T.</summary>
    public virtual Matrix4x4 LocalMatrix
    {
        get
        {
            if (!_scaleRotationKept)
            {
                _scaleRotation = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateRotationZ(_localRotation * MathF.PI / 180f);
                _scaleRotationKept = true;
            }
            return _scaleRotation * Matrix4x4.CreateTranslation(LocalPosition);
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_inverseKept) return _worldInverse;
            Matrix4x4.Invert(LocalToWorld, out var inv);
            if (_worldKept) { _worldInverse = inv; _inverseKept = true; }
            return inv;
        }
    }

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorld);
        set
        {
            var p = Parent;
            if (p == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, p.WorldToLocal);
        }
    }

    /// <summary>World rotation in degrees (sum up the chain; exact for uniform scales).</summary>
    public float Rotation
    {
        get => _localRotation + (Parent?.Rotation ?? 0f);
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>World scale (product up the chain, ignoring rotation shear).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public int ChildCount => GameObject.Children.Count;
    public Transform GetChild(int index) => GameObject.Children[index].Transform;
    public int SiblingIndex => GameObject.SiblingIndex;

    public void SetParent(Transform? parent, bool worldPositionStays = false) => GameObject.SetParent(parent?.GameObject, worldPositionStays);

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path) => GameObject.Find(path)?.Transform;

    public void SetAsLastSibling() => GameObject.SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => GameObject.SetSiblingIndex(0);
    public void SetSiblingIndex(int index) => GameObject.SetSiblingIndex(index);
}

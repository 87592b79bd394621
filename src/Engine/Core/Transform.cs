using System.Numerics;

namespace Marrowdice.Engine;

/// <summary>
/// Position, scale and rotation of an object relative to its parent, its place among its siblings,
/// and the size of its rectangle. Canvas units: origin at the centre, x to the right, y upwards.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    private Vector2 _size;
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Vector2 _worldScale = Vector2.One;
    private float _worldRotation;

    internal Transform(GameObject owner) => GameObject = owner;

    // Contact areas on this object: told when its canvas placement may have changed, so contacts look only at those.
    private List<Physics.Collider2D>? _areas;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or none for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Child at the given index, in drawing order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The children, in drawing order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Index of this transform among its parent's children.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    /// <summary>Rotation about the z axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; MarkDirty(); } }
    }

    /// <summary>Width and height of the object's rectangle, centred on its position, in local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>The local position's x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(_localPosition.X, _localPosition.Y);
        set => LocalPosition = new Vector3(value, _localPosition.Z);
    }

    /// <summary>Position in canvas space.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Accumulated scale in canvas space (x and y).</summary>
    public Vector2 LossyScale { get { Refresh(); return _worldScale; } }

    /// <summary>Accumulated rotation in canvas space, degrees.</summary>
    public float Rotation { get { Refresh(); return _worldRotation; } }

    /// <summary>Changes the parent; by default the object keeps its canvas position.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var world = Position;
        Parent?._children.Remove(this);
        var wasRoot = Parent is null;
        Parent = parent;
        parent?._children.Add(this);
        GameObject.ParentChanged(wasRoot);
        MarkDirty();
        if (worldPositionStays) Position = world;
    }

    /// <summary>Moves this transform to the end of its parent's children, so it is drawn above its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) { GameObject.Scene?.MoveRootToEnd(GameObject); return; }
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    /// <summary>Moves this transform to the given index among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Converts a point from this transform's local space to canvas space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var scaled = new Vector2(local.X * _worldScale.X, local.Y * _worldScale.Y);
        var rotated = Rotate(scaled, _worldRotation);
        return new Vector3(_worldPosition.X + rotated.X, _worldPosition.Y + rotated.Y, _worldPosition.Z + local.Z);
    }

    /// <summary>Converts a point from canvas space to this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = Rotate(new Vector2(world.X - _worldPosition.X, world.Y - _worldPosition.Y), -_worldRotation);
        return new Vector3(
            _worldScale.X == 0 ? 0 : d.X / _worldScale.X,
            _worldScale.Y == 0 ? 0 : d.Y / _worldScale.Y,
            world.Z - _worldPosition.Z);
    }

    /// <summary>The object's rectangle in canvas space (ignoring rotation): centre and size.</summary>
    public (Vector2 Centre, Vector2 Size) WorldRect
    {
        get
        {
            Refresh();
            return (new Vector2(_worldPosition.X, _worldPosition.Y),
                new Vector2(MathF.Abs(_size.X * _worldScale.X), MathF.Abs(_size.Y * _worldScale.Y)));
        }
    }

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>True while a switched-on contact area sits on this object.</summary>
    internal bool HasArea => _areas is { Count: > 0 };

    internal void AddArea(Physics.Collider2D area) => (_areas ??= new()).Add(area);

    internal void RemoveArea(Physics.Collider2D area) => _areas?.Remove(area);

    /// <summary>Tells the contacts that the areas on this object are to be tested again (their layer changed).</summary>
    internal void NoteAreasChanged()
    {
        if (_areas is null) return;
        foreach (var area in _areas) area.GameObject.World.Physics.NoteChanged(area);
    }

    private void MarkDirty() => MarkDirtyRecursive();

    private void MarkDirtyRecursive()
    {
        // A dirty transform's descendants are dirty already, and their areas have been told.
        if (_worldDirty) return;
        _worldDirty = true;
        if (_areas is not null)
            foreach (var area in _areas) area.GameObject.World.Physics.NoteMoved(area);
        foreach (var child in _children) child.MarkDirtyRecursive();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldScale = new Vector2(_localScale.X, _localScale.Y);
            _worldRotation = _localRotation;
        }
        else
        {
            _worldPosition = Parent.TransformPoint(_localPosition);
            var ps = Parent.LossyScale;
            _worldScale = new Vector2(ps.X * _localScale.X, ps.Y * _localScale.Y);
            _worldRotation = Parent.Rotation + _localRotation;
        }
        _worldDirty = false;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

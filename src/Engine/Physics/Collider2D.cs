using System.Numerics;

namespace Marrowdice.Engine.Physics;

/// <summary>A contact area on an object; it can be switched on and off. Areas that overlap are told so.</summary>
public abstract class Collider2D : Behaviour
{
    private static int _nextId;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);
    private (Vector2 Centre, float R, Vector2 Half) _bounds;

    /// <summary>The area's shape in canvas space when last stepped; setting it also sets the box around it.</summary>
    internal (Vector2 Centre, float R, Vector2 Half) Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            var half = value.R >= 0 ? new Vector2(value.R) : value.Half;
            Min = value.Centre - half;
            Max = value.Centre + half;
        }
    }

    /// <summary>Corners of the box around the area's shape.</summary>
    internal Vector2 Min { get; private set; }
    internal Vector2 Max { get; private set; }
    internal int Slot { get; set; } = -1;

    /// <summary>Set from a change of the transform until the contacts have looked at the area again.</summary>
    internal bool Moved { get; set; }

    /// <summary>Set while the area is among those a contact step tests again.</summary>
    internal bool InBatch { get; set; }

    /// <summary>The areas this one overlaps now.</summary>
    internal List<Collider2D> Contacts { get; } = new();

    /// <summary>Offset of the area from the object's position, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => Reshape(ref _offset, value);
    }

    private Vector2 _offset;

    /// <summary>The label of the area's object.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>True when the object carries the label.</summary>
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal abstract (Vector2 Centre, float R, Vector2 Half) ComputeBounds();

    /// <summary>Sets a field of the shape; a switched-on area is looked at again on the next step, moved or not.</summary>
    protected void Reshape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        if (Slot >= 0) GameObject.World.Physics.NoteChanged(this);
    }

    internal Vector2 WorldCentre()
    {
        var p = Transform.TransformPoint(new Vector3(Offset, 0));
        return new Vector2(p.X, p.Y);
    }

    protected override void OnEnable() => GameObject.World.Physics.Activate(this);

    protected override void OnDisable() => GameObject.World.Physics.Deactivate(this);
}

/// <summary>A round contact area.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    internal override (Vector2, float, Vector2) ComputeBounds()
    {
        var s = Transform.LossyScale;
        var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return (WorldCentre(), r, Vector2.Zero);
    }
}

/// <summary>A rectangular contact area (axis-aligned).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set => Reshape(ref _size, value);
    }

    internal override (Vector2, float, Vector2) ComputeBounds()
    {
        var s = Transform.LossyScale;
        return (WorldCentre(), -1, new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2);
    }
}

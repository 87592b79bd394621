using System.Numerics;

namespace Marrowdice.Engine.Physics;

/// <summary>A contact area on an object; it can be switched on and off. Areas that overlap are told so.</summary>
public abstract class Collider2D : Behaviour
{
    private static int _nextId;

    internal int Id { get; } = Interlocked.Increment(ref _nextId);
    internal (Vector2 Centre, float R, Vector2 Half) Bounds { get; set; }
    internal int Slot { get; set; } = -1;

    /// <summary>The transform's change stamp when the bounds were last compared.</summary>
    internal long SeenStamp { get; set; } = -1;

    /// <summary>Offset of the area from the object's position, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The label of the area's object.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>True when the object carries the label.</summary>
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal abstract (Vector2 Centre, float R, Vector2 Half) ComputeBounds();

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
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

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
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    internal override (Vector2, float, Vector2) ComputeBounds()
    {
        var s = Transform.LossyScale;
        return (WorldCentre(), -1, new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2);
    }
}

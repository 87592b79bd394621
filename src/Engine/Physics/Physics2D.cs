using System.Numerics;

namespace Marrowdice.Engine.Physics;

/// <summary>
/// Trigger contacts stepped at a fixed 0.02 s: enter when an overlap begins (also when an area is switched on
/// over another), stay on every step while it lasts, exit when it ends (also when an area is switched off).
/// Both objects of a pair are told. Overlaps are looked for again only where an area moved or was switched.
/// </summary>
public sealed class Physics2D
{
    private readonly World _world;
    private readonly List<Collider2D?> _colliders = new();
    private readonly bool[,] _ignored = new bool[32, 32];
    private readonly bool[,] _staysIgnored = new bool[32, 32];
    private readonly List<(Collider2D, Collider2D)> _enters = new();
    private readonly List<(Collider2D, Collider2D)> _exits = new();
    private readonly HashSet<(Collider2D A, Collider2D B)> _pairs = new();
    private readonly HashSet<Collider2D> _changed = new();
    private readonly List<Collider2D> _moved = new();
    private readonly List<Collider2D> _batch = new();
    private readonly List<Collider2D> _removed = new();
    private int _emptySlots;
    private List<(Collider2D A, Collider2D B)> _stayPairs = new();
    private (Collider2D A, Collider2D B)[] _stayPairsArray = [];
    private bool _stayPairsStale;

    internal Physics2D(World world) => _world = world;

    /// <summary>Number of overlapping pairs.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Makes two layers meet (false) or pass through each other (true).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _ignored[a, b] = ignore;
        _ignored[b, a] = ignore;
    }

    /// <summary>
    /// Makes overlaps between two layers report their enter and exit but no stay (true), or every stay again (false).
    /// A stay nobody needs then costs nothing, so idle steps can be skipped.
    /// </summary>
    public void IgnoreLayerStays(int a, int b, bool ignore = true)
    {
        _staysIgnored[a, b] = ignore;
        _staysIgnored[b, a] = ignore;
        _stayPairsStale = true;
    }

    /// <summary>True when the two areas overlap now.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => _pairs.Contains(Key(a, b));

    internal void Activate(Collider2D c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        c.Transform.AddArea(c);
        _changed.Add(c);
    }

    internal void Deactivate(Collider2D c)
    {
        if (c.Slot < 0) return;
        _colliders[c.Slot] = null;
        _emptySlots++;
        c.Slot = -1;
        c.Transform.RemoveArea(c);
        _changed.Remove(c);
        _removed.Add(c);
    }

    /// <summary>An area's transform changed since the area was last looked at.</summary>
    internal void NoteMoved(Collider2D c)
    {
        if (c.Moved || c.Slot < 0) return;
        c.Moved = true;
        _moved.Add(c);
    }

    /// <summary>An area's shape or layer changed: it is tested again on the next step, whether its bounds changed or not.</summary>
    internal void NoteChanged(Collider2D c)
    {
        if (c.Slot < 0) return;
        _changed.Add(c);
        // A layer decides whether a pair reports stays.
        _stayPairsStale = true;
    }

    /// <summary>Runs every step due up to the given engine time.</summary>
    internal void CatchUp(double time)
    {
        var clock = _world.Clock;
        while (clock.FixedTime + EngineClock.FixedStep <= time + 1e-9)
        {
            if (IsIdle())
            {
                // Nothing to test and nothing to report: the remaining steps would do nothing.
                var steps = Math.Floor((time + 1e-9 - clock.FixedTime) / EngineClock.FixedStep);
                clock.FixedTime += steps * EngineClock.FixedStep;
                return;
            }
            clock.FixedTime += EngineClock.FixedStep;
            Step();
        }
    }

    private bool IsIdle()
    {
        NoteMovedColliders();
        if (_changed.Count > 0 || _removed.Count > 0) return false;
        if (_stayPairsStale) RefreshStayPairs();
        return _stayPairs.Count == 0;
    }

    /// <summary>Time of the next step when something waits to be looked at, otherwise never.</summary>
    internal double NextDue()
    {
        NoteMovedColliders();
        return _changed.Count > 0 || _removed.Count > 0 ? _world.Clock.FixedTime + EngineClock.FixedStep : double.PositiveInfinity;
    }

    private void Step()
    {
        NoteMovedColliders();
        var enters = _enters;
        var exits = _exits;
        enters.Clear();
        exits.Clear();
        if (_removed.Count > 0)
        {
            foreach (var pair in _pairs.ToArray())
                if (pair.A.Slot < 0 || pair.B.Slot < 0) { Separate(pair); exits.Add(pair); }
            _removed.Clear();
        }
        if (_changed.Count > 0)
        {
            _batch.Clear();
            _batch.AddRange(_changed);
            _changed.Clear();
            Compact();
            foreach (var c in _batch)
            {
                c.Bounds = c.ComputeBounds();
                c.InBatch = true;
            }
            foreach (var c in _batch)
            {
                var layer = c.GameObject.Layer;
                var (min, max) = (c.Min, c.Max);
                for (var i = 0; i < _colliders.Count; i++)
                {
                    var other = _colliders[i];
                    if (other is null || other == c || (other.InBatch && other.Id < c.Id)) continue;
                    // Shapes whose boxes are apart cannot touch; each area knows the few it touches, so a pair that
                    // stays apart costs no more than the boxes' comparison.
                    var near = other.Min.X < max.X && other.Max.X > min.X && other.Min.Y < max.Y && other.Max.Y > min.Y;
                    var touching = near && !_ignored[layer, other.GameObject.Layer] && Overlap(c.Bounds, other.Bounds);
                    if (touching == Touches(c, other)) continue;
                    var key = Key(c, other);
                    if (touching)
                    {
                        _pairs.Add(key);
                        c.Contacts.Add(other);
                        other.Contacts.Add(c);
                        enters.Add(key);
                    }
                    else
                    {
                        Separate(key);
                        exits.Add(key);
                    }
                }
            }
            foreach (var c in _batch) c.InBatch = false;
        }
        if (enters.Count > 0 || exits.Count > 0) _stayPairsStale = true;
        var stays = StayPairs(enters);
        foreach (var (a, b) in enters) Tell(a, b, BehaviourHooks.ContactEnter);
        foreach (var (a, b) in stays) Tell(a, b, BehaviourHooks.ContactStay);
        foreach (var (a, b) in exits) Tell(a, b, BehaviourHooks.ContactExit);
    }

    private (Collider2D A, Collider2D B)[] StayPairs(List<(Collider2D, Collider2D)> enters)
    {
        if (_stayPairsStale) RefreshStayPairs();
        // A pair that began this step is reported as an enter, not yet as a stay.
        if (enters.Count == 0) return _stayPairsArray;
        var fresh = new HashSet<(Collider2D, Collider2D)>(enters);
        return _stayPairsArray.Where(p => !fresh.Contains(p)).ToArray();
    }

    private void RefreshStayPairs()
    {
        _stayPairs = _pairs.Where(p => !_staysIgnored[p.A.GameObject.Layer, p.B.GameObject.Layer]
                && (HasHook(p.A, BehaviourHooks.ContactStay) || HasHook(p.B, BehaviourHooks.ContactStay)))
            .OrderBy(p => p.A.Id).ThenBy(p => p.B.Id).ToList();
        _stayPairsArray = _stayPairs.ToArray();
        _stayPairsStale = false;
    }

    // Moved areas are taken in the order of their slots, as a scan of every area would meet them.
    private void NoteMovedColliders()
    {
        if (_moved.Count == 0) return;
        if (_moved.Count > 1) _moved.Sort(static (a, b) => a.Slot.CompareTo(b.Slot));
        foreach (var c in _moved)
        {
            c.Moved = false;
            if (c.Slot < 0 || _changed.Contains(c)) continue;
            if (c.ComputeBounds() != c.Bounds) _changed.Add(c);
        }
        _moved.Clear();
    }

    private static bool Touches(Collider2D c, Collider2D other)
    {
        foreach (var contact in c.Contacts)
            if (ReferenceEquals(contact, other)) return true;
        return false;
    }

    private void Separate((Collider2D A, Collider2D B) pair)
    {
        _pairs.Remove(pair);
        pair.A.Contacts.Remove(pair.B);
        pair.B.Contacts.Remove(pair.A);
    }

    private void Compact()
    {
        if (_colliders.Count < 64 || _emptySlots < _colliders.Count / 2) return;
        var live = _colliders.Where(c => c is not null).ToList();
        _colliders.Clear();
        foreach (var c in live) { c!.Slot = _colliders.Count; _colliders.Add(c); }
        _emptySlots = 0;
    }

    private static bool HasHook(Collider2D c, BehaviourHooks hook)
    {
        foreach (var component in c.GameObject.Components)
            if (component is Behaviour b && b.Hooks.HasFlag(hook)) return true;
        return false;
    }

    private static void Tell(Collider2D a, Collider2D b, BehaviourHooks hook)
    {
        Notify(a.GameObject, b, hook);
        Notify(b.GameObject, a, hook);
    }

    private static void Notify(GameObject target, Collider2D other, BehaviourHooks hook)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || !b.Hooks.HasFlag(hook) || !b.Enabled) continue;
            try
            {
                switch (hook)
                {
                    case BehaviourHooks.ContactEnter: b.OnTriggerEnter2D(other); break;
                    case BehaviourHooks.ContactStay: b.OnTriggerStay2D(other); break;
                    default: b.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"Contact handler of {b.GetType().Name} on '{target.Name}' failed: {e}");
            }
        }
    }

    private static (Collider2D, Collider2D) Key(Collider2D a, Collider2D b) => a.Id < b.Id ? (a, b) : (b, a);

    private static bool Overlap((Vector2 C, float R, Vector2 H) a, (Vector2 C, float R, Vector2 H) b)
    {
        if (a.R >= 0 && b.R >= 0) return Vector2.DistanceSquared(a.C, b.C) < (a.R + b.R) * (a.R + b.R);
        if (a.R < 0 && b.R < 0)
            return MathF.Abs(a.C.X - b.C.X) < a.H.X + b.H.X && MathF.Abs(a.C.Y - b.C.Y) < a.H.Y + b.H.Y;
        var (circle, box) = a.R >= 0 ? (a, b) : (b, a);
        var nearest = Vector2.Clamp(circle.C, box.C - box.H, box.C + box.H);
        return Vector2.DistanceSquared(nearest, circle.C) < circle.R * circle.R;
    }
}

using System.Collections.Concurrent;
using System.Numerics;

namespace Marrowdice.Engine;

/// <summary>Input queued by the host between frames, and the state game code reads during a frame.</summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly HashSet<Key> _keysDown = new();

    /// <summary>Where the pointer is, in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the primary pointer button is held.</summary>
    public bool PointerHeld { get; private set; }

    internal bool HasPending => !_queue.IsEmpty;

    /// <summary>Queues an event for the next frame.</summary>
    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    /// <summary>Queues a tap for the next frame: a press and a release at one canvas point.</summary>
    public void EnqueueTap(Vector2 point)
    {
        Enqueue(new InputEvent(InputEventKind.PointerDown, point));
        Enqueue(new InputEvent(InputEventKind.PointerUp, point));
    }

    /// <summary>True during the frame in which the key was pressed, unless the event system used it.</summary>
    public bool KeyDown(Key key) => _keysDown.Contains(key);

    // A key the interface used (a field's typing, Tab, a press of the chosen button) is not the game's too.
    internal void Use(Key key) => _keysDown.Remove(key);

    internal IEnumerable<InputEvent> Drain()
    {
        while (_queue.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: PointerHeld = true; PointerPosition = e.Position; break;
                case InputEventKind.PointerUp: PointerHeld = false; PointerPosition = e.Position; break;
                case InputEventKind.PointerMove: PointerPosition = e.Position; break;
                case InputEventKind.KeyDown: _keysDown.Add(e.Key); break;
            }
            yield return e;
        }
    }

    internal void EndFrame() => _keysDown.Clear();
}

/// <summary>Input of the current world, as seen by game code.</summary>
public static class Input
{
    /// <summary>True while the given pointer button is held (0 is the primary one).</summary>
    public static bool GetMouseButton(int button) => button == 0 && World.Current.Input.PointerHeld;

    /// <summary>True in the frame the key went down, unless the interface used it (a field's typing, Tab, a button's press).</summary>
    public static bool GetKeyDown(Key key) => World.Current.Input.KeyDown(key);

    /// <summary>The pointer's position in canvas units.</summary>
    public static Vector2 PointerPosition => World.Current.Input.PointerPosition;
}

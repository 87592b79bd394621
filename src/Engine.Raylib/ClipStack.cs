using System.Numerics;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>Nested clip rectangles as the scissor: each one is cut to the one around it, the canvas outermost.</summary>
internal sealed class ClipStack
{
    private readonly List<PixelRect> _stack = new();
    private CanvasViewport _viewport;

    public void Begin(CanvasViewport viewport)
    {
        _viewport = viewport;
        _stack.Clear();
        _stack.Add(viewport.Area);
        Apply();
    }

    public void Push(Vector2 centre, Vector2 size)
    {
        _stack.Add(_viewport.ToWindow(centre, size).Intersect(_stack[^1]));
        Apply();
    }

    public void Pop()
    {
        // The canvas itself is never popped, whatever the list says.
        if (_stack.Count <= 1) return;
        _stack.RemoveAt(_stack.Count - 1);
        Apply();
    }

    public static void End() => EndScissorMode();

    private void Apply()
    {
        var r = _stack[^1];
        BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }
}

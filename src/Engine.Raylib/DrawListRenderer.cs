using System.Numerics;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib.Text;
using Marrowdice.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

/// <summary>Draws a frame's draw list into the window's canvas area, in order.</summary>
internal sealed class DrawListRenderer(Logger log) : IDisposable
{
    private static readonly Raylib_cs.Color CanvasBase = new(0, 0, 0, 255);

    private readonly ImagePainter _images = new(log);
    private readonly TextPainter _text = new(log);
    private readonly ClipStack _clips = new();

    /// <summary>
    /// Makes a picture ready to draw as far as that needs no window: its pictures painted, its texts laid out with their
    /// glyphs rasterised (both at once). Drawing it then only uploads them.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawCommand> commands) => Parallel.Invoke(() => _images.PaintNew(commands), () => _text.Prepare(commands));

    public void Draw(IReadOnlyList<DrawCommand> commands, CanvasViewport viewport)
    {
        _images.PaintNew(commands);
        var area = viewport.Area;
        DrawRectangle(area.X, area.Y, area.Width, area.Height, CanvasBase);
        _clips.Begin(viewport);
        // Draw in canvas units: the camera puts the canvas centre at the viewport's centre and scales it.
        BeginMode2D(new Camera2D
        {
            Offset = viewport.ToWindow(Vector2.Zero), Zoom = viewport.Scale,
        });
        for (var i = 0; i < commands.Count; i++) Draw(commands[i]);
        EndMode2D();
        ClipStack.End();
    }

    public void Dispose()
    {
        _images.Dispose();
        _text.Dispose();
    }

    private void Draw(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawKind.Image: _images.Draw(command); break;
            case DrawKind.Text: _text.DrawText(command); break;
            case DrawKind.Caret: _text.DrawCaret(command); break;
            case DrawKind.PushClip: _clips.Push(command.Centre, command.Size); break;
            case DrawKind.PopClip: _clips.Pop(); break;
            case DrawKind.Focus: FocusRing.Draw(command); break;
        }
    }
}

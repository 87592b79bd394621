using System.Numerics;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Marrowdice.Engine.Rendering.Color;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>Draws text, carets and selections in DejaVu Sans; layouts are kept between frames.</summary>
internal sealed unsafe class TextPainter : IDisposable
{
    // Many distinct texts over a long session (counters, clocks) are dropped at once rather than tracked.
    private const int MaxCachedLayouts = 2048;

    private static readonly Color SelectionColor = new(0.25f, 0.55f, 1f, 0.4f);

    private readonly GlyphFont _regular;
    private readonly GlyphFont _bold;
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();

    public TextPainter(Logger log)
    {
        var regular = SystemFonts.DejaVuSans(bold: false);
        _regular = GlyphFont.Load(regular);
        _bold = GlyphFont.Load(SystemFonts.DejaVuSans(bold: true) ?? regular);
        if (_regular.BuiltIn) log.Write(LogLevel.Warning, "DejaVu Sans was not found among the system's fonts; text uses the built-in font.");
        else log.Write(LogLevel.Information, $"Text font: {regular}");
    }

    public void DrawText(in DrawCommand c)
    {
        var font = c.Bold ? _bold : _regular;
        var layout = Layout(c, font);
        BeginLocal(c);
        if (c.Shadow is { } shadow)
        {
            var offset = new Vector2(1, 1) * MathF.Max(2, layout.FontSize * 0.05f);
            DrawLines(layout, font, c.Size, c.Alignment, offset, shadow.ToRaylib());
        }
        DrawLines(layout, font, c.Size, c.Alignment, Vector2.Zero, c.Color.ToRaylib());
        Rlgl.PopMatrix();
    }

    /// <summary>The selection highlight, or the caret when nothing is selected.</summary>
    public void DrawCaret(in DrawCommand c)
    {
        var text = c.Text ?? "";
        var layout = Layout(c, c.Bold ? _bold : _regular);
        BeginLocal(c);
        if (c.SelectionLength > 0) DrawSelection(layout, text, c);
        else
        {
            var (line, x) = layout.Locate(text, c.CaretIndex);
            var origin = layout.LineOrigin(line, c.Size, c.Alignment);
            var width = MathF.Max(3, layout.FontSize * 0.07f);
            DrawRectangleRec(new Rectangle(origin.X + x - width / 2, origin.Y, width, layout.LineHeight), c.Color.ToRaylib());
        }
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (_bold != _regular) _bold.Dispose();
    }

    private void DrawSelection(TextLayout layout, string text, in DrawCommand c)
    {
        var (firstLine, firstX) = layout.Locate(text, c.SelectionStart);
        var (lastLine, lastX) = layout.Locate(text, c.SelectionStart + c.SelectionLength);
        var color = SelectionColor.ToRaylib();
        for (var line = firstLine; line <= lastLine; line++)
        {
            var origin = layout.LineOrigin(line, c.Size, c.Alignment);
            var left = line == firstLine ? firstX : 0;
            var right = line == lastLine ? lastX : layout.Lines[line].Width;
            DrawRectangleRec(new Rectangle(origin.X + left, origin.Y, right - left, layout.LineHeight), color);
        }
    }

    private static void DrawLines(TextLayout layout, GlyphFont font, Vector2 box, TextAnchor alignment, Vector2 offset, Raylib_cs.Color tint)
    {
        // Glyphs fill the font size; the rest of the line height is shared above and below.
        var glyphTop = (layout.LineHeight - layout.FontSize) / 2;
        fixed (int* codepoints = layout.Codepoints)
        {
            for (var i = 0; i < layout.Lines.Count; i++)
            {
                var line = layout.Lines[i];
                if (line.Length == 0) continue;
                var origin = layout.LineOrigin(i, box, alignment) + offset + new Vector2(0, glyphTop);
                DrawTextCodepoints(font.Font, codepoints + line.Start, line.Length, origin, layout.FontSize, layout.Spacing, tint);
            }
        }
    }

    /// <summary>Moves drawing to the rectangle's centre (y down), turned by its rotation.</summary>
    private static void BeginLocal(in DrawCommand c)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Centre.X, -c.Centre.Y, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(-c.Rotation, 0, 0, 1);
    }

    private TextLayout Layout(in DrawCommand c, GlyphFont font)
    {
        var key = new LayoutKey(c.Text ?? "", c.FontSize, c.Size, c.Wrap, c.ShrinkToFit, font);
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
        layout = TextLayout.Build(key.Text, c.FontSize, c.Size, c.Wrap, c.ShrinkToFit, font);
        _layouts[key] = layout;
        return layout;
    }

    private readonly record struct LayoutKey(string Text, float FontSize, Vector2 Size, bool Wrap, bool Shrink, GlyphFont Font);
}

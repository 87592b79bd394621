using System.Numerics;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Marrowdice.Engine.Rendering.Color;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>
/// Draws text, carets and selections in DejaVu Sans, with fallback fonts for the characters it lacks and a box for
/// those no installed font has; layouts and their glyph pictures are kept between frames.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    // Many distinct texts over a long session (counters, clocks) are dropped at once rather than tracked.
    private const int MaxCachedLayouts = 2048;

    private static readonly Color SelectionColor = new(0.25f, 0.55f, 1f, 0.4f);

    private readonly FontLibrary _fonts;
    private readonly TextShaper _regular;
    private readonly TextShaper _bold;
    private readonly GlyphAtlas _atlas = new();
    private readonly Dictionary<LayoutKey, Prepared> _layouts = new();

    public TextPainter(Logger log)
    {
        _fonts = FontLibrary.FromSystem();
        _regular = new TextShaper(_fonts, bold: false);
        _bold = new TextShaper(_fonts, bold: true);
        if (_fonts.Main(false) is { } main) log.Write(LogLevel.Information, $"Text font: {main.Path}");
        else log.Write(LogLevel.Error, "No font was found among the system's fonts (install fonts-dejavu-core); text shows as boxes.");
    }

    /// <summary>Lays out the texts of a picture and rasterises their glyphs, which needs no window; drawing them then only uploads.</summary>
    public void Prepare(IReadOnlyList<DrawCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
            if (commands[i].Kind is DrawKind.Text or DrawKind.Caret) Prepare(commands[i]);
    }

    public void DrawText(in DrawCommand c)
    {
        var prepared = Layout(c);
        BeginLocal(c);
        if (c.Shadow is { } shadow)
        {
            var offset = new Vector2(1, 1) * MathF.Max(2, prepared.Layout.FontSize * 0.05f);
            DrawLines(prepared, c.Size, c.Alignment, offset, shadow.ToRaylib());
        }
        DrawLines(prepared, c.Size, c.Alignment, Vector2.Zero, c.Color.ToRaylib());
        Rlgl.PopMatrix();
    }

    /// <summary>The selection highlight, or the caret when nothing is selected.</summary>
    public void DrawCaret(in DrawCommand c)
    {
        var text = c.Text ?? "";
        var layout = Layout(c).Layout;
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
        _atlas.Dispose();
        _regular.Dispose();
        _bold.Dispose();
        _fonts.Dispose();
    }

    private static void DrawSelection(TextLayout layout, string text, in DrawCommand c)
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

    private void DrawLines(Prepared prepared, Vector2 box, TextAnchor alignment, Vector2 offset, Raylib_cs.Color tint)
    {
        var layout = prepared.Layout;
        var size = layout.FontSize;
        var pixel = size / GlyphAtlas.RasterSize;
        // Glyphs fill the font size; the rest of the line height is shared above and below.
        var baseline = (layout.LineHeight - size) / 2 + _fonts.Ascent * size;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var pen = layout.LineOrigin(i, box, alignment) + offset + new Vector2(0, baseline);
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = layout.Glyphs[g];
                if (glyph.IsMissing) DrawMissing(pen, size, tint);
                else if (prepared.Pictures[g] is { } picture)
                {
                    var at = pen + new Vector2(glyph.OffsetX, -glyph.OffsetY) * size + picture.Offset * pixel;
                    DrawTexturePro(_atlas.Texture(picture.Page), picture.Source,
                        new Rectangle(at.X, at.Y, picture.Source.Width * pixel, picture.Source.Height * pixel), Vector2.Zero, 0, tint);
                }
                pen.X += glyph.Advance * size;
            }
        }
    }

    // A character no installed font has: an empty box the height of a capital, never a question mark.
    private static void DrawMissing(Vector2 pen, float size, Raylib_cs.Color tint)
    {
        var height = size * 0.62f;
        var box = new Rectangle(pen.X + size * 0.07f, pen.Y - height, size * (ShapedGlyph.MissingAdvance - 0.14f), height);
        DrawRectangleLinesEx(box, MathF.Max(1, size * 0.06f), tint);
    }

    /// <summary>Moves drawing to the rectangle's centre (y down), turned by its rotation.</summary>
    private static void BeginLocal(in DrawCommand c)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Centre.X, -c.Centre.Y, 0);
        if (c.Rotation != 0) Rlgl.Rotatef(-c.Rotation, 0, 0, 1);
    }

    // The layout with its glyphs' pictures in their textures.
    private Prepared Layout(in DrawCommand c)
    {
        var prepared = Prepare(c);
        _atlas.Upload();
        return prepared;
    }

    private Prepared Prepare(in DrawCommand c)
    {
        var shaper = c.Bold ? _bold : _regular;
        var key = new LayoutKey(c.Text ?? "", c.FontSize, c.Size, c.Wrap, c.ShrinkToFit, c.MinFontSize, shaper);
        if (_layouts.TryGetValue(key, out var prepared)) return prepared;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
        var layout = TextLayout.Build(key.Text, c.FontSize, c.Size, c.Wrap, c.ShrinkToFit, shaper, c.MinFontSize);
        var pictures = layout.Glyphs.Select(g => g.Face is { } face ? _atlas.Get(face, g.Glyph) : null).ToArray();
        prepared = new Prepared(layout, pictures);
        _layouts[key] = prepared;
        return prepared;
    }

    private sealed record Prepared(TextLayout Layout, AtlasGlyph?[] Pictures);

    private readonly record struct LayoutKey(string Text, float FontSize, Vector2 Size, bool Wrap, bool Shrink, float MinSize, TextShaper Shaper);
}

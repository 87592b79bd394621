/*
 * Bridges HarfBuzz's native outline callbacks to a managed GlyphRasterizer. Draw packs the target
 * and its transform into a Pen and passes native code a handle to it; HarfBuzz then calls back
 * once per outline segment, and each callback recovers the Pen, maps the points and forwards them.
 * The callback table is shared between calls, so whatever belongs to one glyph has to travel in
 * the Pen. Nothing is returned: the result builds up in the rasterizer, to be read through its
 * Coverage.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Text;

/// <summary>
/// Walks a glyph's outline through the shaping library's own drawing calls (the managed binding has none), into a
/// rasterizer: font units, y up, scaled and moved into the rasterizer's pixels.
/// </summary>
internal static unsafe class GlyphOutlines
{
    /// <summary>
    /// The native library behind the HarfBuzzSharp binding, so font.Handle is passed to the same
    /// HarfBuzz that created it.
    /// </summary>
    private const string Library = "libHarfBuzzSharp";

    private static readonly IntPtr Funcs = CreateFuncs();

    /// <summary>Draws the glyph into the rasterizer: pixel = (x * scale - left, top - y * scale).</summary>
    public static void Draw(HarfBuzzSharp.Font font, uint glyph, GlyphRasterizer target, float scale, float left, float top)
    {
        var pen = new Pen(target, scale, left, top);
        // Native code gets a handle rather than an address, because the collector may move the
        // Pen; the handle also keeps it alive.
        var handle = GCHandle.Alloc(pen);
        try
        {
            hb_font_draw_glyph(font.Handle, glyph, Funcs, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            // HarfBuzz makes its callbacks before hb_font_draw_glyph returns, so the handle is no
            // longer needed here; left allocated, it would keep the Pen and its rasterizer in
            // memory.
            handle.Free();
        }
    }

    private sealed class Pen(GlyphRasterizer target, float scale, float left, float top)
    {
        public GlyphRasterizer Target { get; } = target;

        /// <summary>
        /// With scale 0.05, left -2 and top 40, the font point (100, 700) becomes pixel (7, 5);
        /// subtracting y turns the y axis downwards.
        /// </summary>
        public Vector2 Map(float x, float y) => new(x * scale - left, top - y * scale);
    }

    private static Pen PenOf(IntPtr data) => (Pen)GCHandle.FromIntPtr(data).Target!;

    private static IntPtr CreateFuncs()
    {
        var funcs = hb_draw_funcs_create();
        // The two zeros mean no user data and no destroy callback; per-glyph state arrives through
        // the data argument instead.
        hb_draw_funcs_set_move_to_func(funcs, &MoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(funcs, &LineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(funcs, &QuadTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(funcs, &CubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(funcs, &Close, IntPtr.Zero, IntPtr.Zero);
        // Has to follow the setters, since HarfBuzz ignores changes to an immutable table.
        hb_draw_funcs_make_immutable(funcs);
        return funcs;
    }

    /// <summary>
    /// Native code enters here directly, so the parameters must match the function pointer type in
    /// the import, and no exception may escape.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var pen = PenOf(data);
        pen.Target.MoveTo(pen.Map(x, y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var pen = PenOf(data);
        pen.Target.LineTo(pen.Map(x, y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void QuadTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user)
    {
        var pen = PenOf(data);
        // The curve's start is not passed on, because the rasterizer continues from its own pen
        // position.
        pen.Target.QuadTo(pen.Map(cx, cy), pen.Map(x, y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y,
        IntPtr user)
    {
        var pen = PenOf(data);
        pen.Target.CubicTo(pen.Map(c1x, c1y), pen.Map(c2x, c2y), pen.Map(x, y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Close(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => PenOf(data).Target.ClosePath();

    [DllImport(Library)]
    private static extern IntPtr hb_draw_funcs_create();

    [DllImport(Library)]
    private static extern void hb_draw_funcs_make_immutable(IntPtr funcs);

    [DllImport(Library)]
    private static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(Library)]
    private static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(Library)]
    private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(Library)]
    private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> func, IntPtr user,
        IntPtr destroy);

    [DllImport(Library)]
    private static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs,
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> func, IntPtr user, IntPtr destroy);

    [DllImport(Library)]
    private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);
}

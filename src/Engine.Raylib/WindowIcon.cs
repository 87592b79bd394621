using Marrowdice.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

internal static unsafe class WindowIcon
{
    /// <summary>Gives the open window its icon; the window system keeps a copy of the pixels.</summary>
    public static void Set(PixelBuffer icon)
    {
        fixed (byte* pixels = icon.Rgba)
        {
            SetWindowIcon(new Image
            {
                Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}

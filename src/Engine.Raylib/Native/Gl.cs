using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>The OpenGL calls that bring part of one level of a texture up to date, which Raylib offers only for the full-size level.</summary>
internal static unsafe partial class Gl
{
    private const string Library = "libGL.so.1";

    public const int Texture2D = 0x0DE1;
    public const int UnpackRowLength = 0x0CF2, UnpackAlignment = 0x0CF5;
    public const int Rg = 0x8227, UnsignedByte = 0x1401;

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    public static partial void BindTexture(int target, uint texture);

    [LibraryImport(Library, EntryPoint = "glPixelStorei")]
    public static partial void PixelStore(int name, int value);

    [LibraryImport(Library, EntryPoint = "glTexSubImage2D")]
    public static partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);
}

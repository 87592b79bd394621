/*
 * Binds the GLX queries that tell what a display's OpenGL can offer, with the attribute numbers
 * that go into them. The calls work on an Xlib display the caller has already opened, and the int
 * queries report failure as 0 rather than by an exception.
 */
using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>The GLX calls the window check makes to find out whether the window's OpenGL context can be made.</summary>
internal static unsafe partial class Glx
{
    private const string Library = "libGL.so.1";

    public const int DoubleBuffer = 5;
    public const int DrawableType = 0x8010, WindowBit = 0x1;
    public const int RenderType = 0x8011, RgbaBit = 0x1;
    public const int ContextMajorVersion = 0x2091, ContextMinorVersion = 0x2092;
    public const int ContextProfileMask = 0x9126, ContextCoreProfileBit = 0x1;
    public const int RendererCoreProfileVersion = 0x818A;

    [LibraryImport(Library, EntryPoint = "glXQueryExtension")]
    public static partial int QueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(Library, EntryPoint = "glXQueryVersion")]
    public static partial int QueryVersion(nint display, out int major, out int minor);

    [LibraryImport(Library, EntryPoint = "glXQueryExtensionsString")]
    public static partial nint QueryExtensionsString(nint display, int screen);

    /// <summary>
    /// The attributes are name and value pairs closed by a 0. The returned array belongs to the
    /// caller, who releases it with XFree.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glXChooseFBConfig")]
    public static partial nint* ChooseFBConfig(nint display, int screen, int* attributes, out int count);

    /// <summary>
    /// A non-zero address does not prove the function is supported; check the extensions string as
    /// well.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint GetProcAddress(string name);

    [LibraryImport(Library, EntryPoint = "glXDestroyContext")]
    public static partial void DestroyContext(nint display, nint context);
}

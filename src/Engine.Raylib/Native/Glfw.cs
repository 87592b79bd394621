using System.Runtime.InteropServices;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>
/// The few GLFW calls the host makes on Raylib's window. Raylib builds GLFW into its library and exports none
/// of it, but the library keeps its full symbol table: each entry point is found there and moved by as much as
/// the library's exported InitWindow was moved when the library was loaded.
/// </summary>
internal sealed unsafe partial class Glfw
{
    public const int Release = 0, Press = 1, Repeat = 2;
    public const int ModShift = 1, ModControl = 2;

    private const string Anchor = "InitWindow";

    private static readonly string[] Names =
    [
        Anchor, "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwSetKeyCallback",
        "glfwSetCharCallback", "glfwSetWindowRefreshCallback", "glfwWaitEventsTimeout",
    ];

    private Glfw(Dictionary<string, nint> at)
    {
        SetMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetMouseButtonCallback"];
        SetCursorPosCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetCursorPosCallback"];
        SetScrollCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetScrollCallback"];
        SetKeyCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetKeyCallback"];
        SetCharCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetCharCallback"];
        SetWindowRefreshCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)at["glfwSetWindowRefreshCallback"];
        WaitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)at["glfwWaitEventsTimeout"];
    }

    // Each setter takes the window and the new callback and returns the one it replaces.
    public delegate* unmanaged[Cdecl]<nint, nint, nint> SetMouseButtonCallback { get; }
    public delegate* unmanaged[Cdecl]<nint, nint, nint> SetCursorPosCallback { get; }
    public delegate* unmanaged[Cdecl]<nint, nint, nint> SetScrollCallback { get; }
    public delegate* unmanaged[Cdecl]<nint, nint, nint> SetKeyCallback { get; }
    public delegate* unmanaged[Cdecl]<nint, nint, nint> SetCharCallback { get; }
    public delegate* unmanaged[Cdecl]<nint, nint, nint> SetWindowRefreshCallback { get; }

    /// <summary>Handles the window's events as they come, for at most the given seconds, returning after the first.</summary>
    public delegate* unmanaged[Cdecl]<double, void> WaitEventsTimeout { get; }

    /// <summary>The calls, once Raylib's library is loaded; none, with the reason, where they cannot be found.</summary>
    public static Glfw? Find(out string? problem)
    {
        problem = null;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("not on Linux", out problem);
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, Anchor, out var anchor)) return Fail("Raylib's library is not loaded", out problem);
            if (DlAddr(anchor, out var info) == 0 || info.FileName == 0) return Fail("Raylib's library file is not known", out problem);
            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Read(path, Names);
            if (symbols is null) return Fail($"{path} is not a library this host can read", out problem);
            if (Names.FirstOrDefault(n => !symbols.ContainsKey(n)) is { } missing) return Fail($"{path} has no {missing}", out problem);
            var moved = anchor - (nint)symbols[Anchor];
            return new Glfw(symbols.ToDictionary(s => s.Key, s => moved + (nint)s.Value));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(e.Message, out problem);
        }
    }

    private static Glfw? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);
}

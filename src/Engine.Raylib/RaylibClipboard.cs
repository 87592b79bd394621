using Marrowdice.Engine.Platform;

namespace Marrowdice.Engine.Raylib;

/// <summary>The system clipboard through the window; empty while no window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() ?? "" : "";
        set
        {
            if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetClipboardText(value ?? "");
        }
    }
}

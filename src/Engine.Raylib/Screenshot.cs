using Marrowdice.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

internal static class Screenshot
{
    /// <summary>Saves a part of what was drawn this frame as a PNG; call it before the frame is shown.</summary>
    public static bool Save(string path, PixelRect area, Logger log)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null) Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Screenshot folder for {path} could not be made: {e.Message}");
            return false;
        }
        // What is still batched must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
        var saved = ExportImage(image, path);
        UnloadImage(image);
        if (!saved) log.Write(LogLevel.Error, $"Screenshot could not be written to {path}.");
        return saved;
    }
}

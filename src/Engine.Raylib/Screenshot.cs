using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Marrowdice.Engine.Raylib;

internal static unsafe class Screenshot
{
    /// <summary>
    /// Saves a part of what was drawn this frame as a PNG; call it before the frame is shown. The picture is encoded
    /// in memory and written whole or not at all, so a failed write (a full disk) keeps an older picture as it was.
    /// </summary>
    public static bool Save(string path, PixelRect area, Logger log)
    {
        // What is still batched must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
        var png = Encode(image);
        UnloadImage(image);
        if (png is null)
        {
            log.Write(LogLevel.Error, $"Screenshot for {path} could not be encoded as a PNG.");
            return false;
        }
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null) Directory.CreateDirectory(directory);
            AtomicFile.Write(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private static byte[]? Encode(Image image)
    {
        var size = 0;
        // A u8 literal ends with a NUL byte past its length, as the C side wants.
        var type = ".png"u8;
        byte* data;
        fixed (byte* name = type) data = ExportImageToMemory(image, (sbyte*)name, &size);
        if (data is null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { MemFree(data); }
    }
}

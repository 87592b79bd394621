using System.Security.Cryptography;
using System.Text;
using Marrowdice.Engine.Storage;

namespace Marrowdice.Engine.Platform;

/// <summary>
/// This device's identifier: 128 random bits made on the first run and kept in "device-id" in the config folder,
/// file and folder readable by the user only, because the backend signs the device in with it. Nothing about the
/// machine or the user goes into it. Without a folder to keep it in, the run gets a fresh one of its own.
/// </summary>
public sealed class DesktopDeviceIdentity(string configDirectory) : IDeviceIdentity
{
    public const string FileName = "device-id";
    private const long MaxFileBytes = 1024;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;
    private string? _id;

    public string DeviceId => _id ??= ReadOrCreate();

    public bool HasIdentifier
    {
        get
        {
            try
            {
                return _id is not null || Read(IdPath) is not null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    private string IdPath => Path.Combine(configDirectory, FileName);

    private string ReadOrCreate()
    {
        var path = IdPath;
        try
        {
            MakeFolderPrivate();
            var kept = Read(path);
            if (kept is not null)
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, FileMode);
                return kept;
            }
            return Create(path, replace: FileEntry.KindOf(path) != EntryKind.Missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fresh();
        }
    }

    // Read as the stored settings are: a FIFO, a device or a link out of the user's folders in its place is not opened.
    private static string? Read(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = KeptFile.Read(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            Debug.LogWarning($"The device identifier at {path} could not be read ({e.Message}); a new one takes its place.");
            return null;
        }
        if (bytes is null) return null;
        var text = Encoding.UTF8.GetString(bytes).Trim();
        return text.Length == 32 && text.All(char.IsAsciiHexDigitLower) ? text : null;
    }

    // Written to a private temporary file and renamed, so a half-written identifier is never read.
    private static string Create(string path, bool replace)
    {
        var id = Fresh();
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(id + "\n");
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        try
        {
            File.Move(temporary, path, overwrite: replace);
        }
        catch (IOException) when (!replace && Read(path) is { } other)
        {
            // Another run made one first: that one stands.
            File.Delete(temporary);
            return other;
        }
        return id;
    }

    private void MakeFolderPrivate()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(configDirectory);
            return;
        }
        if (!Directory.Exists(configDirectory)) Directory.CreateDirectory(configDirectory, FolderMode);
        else if ((File.GetUnixFileMode(configDirectory) & ~FolderMode) != 0) File.SetUnixFileMode(configDirectory, FolderMode);
    }

    private static string Fresh() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}

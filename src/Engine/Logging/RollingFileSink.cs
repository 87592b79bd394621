using Marrowdice.Engine.Storage;

namespace Marrowdice.Engine.Logging;

/// <summary>
/// Writes log lines to a file, readable by the user only, that is rolled over to numbered copies when it grows too
/// large. A log that cannot be written (its folder is a file, the disk is read-only, a FIFO stands in its place) is
/// given up with one warning on standard error: the game goes on without it.
/// </summary>
public sealed class RollingFileSink : ILogSink, IDisposable
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = UserOnly | UnixFileMode.UserExecute;

    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly TextWriter _complaints;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private bool _givenUp;

    /// <summary>
    /// Logs to <paramref name="path"/>; at <paramref name="maxBytes"/> it becomes path.1 and so on, keeping
    /// <paramref name="keep"/> old files. Why the log is given up goes to <paramref name="complaints"/> (standard error).
    /// </summary>
    public RollingFileSink(string path, long maxBytes = 1 << 20, int keep = 3, TextWriter? complaints = null)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keep = keep;
        _complaints = complaints ?? Console.Error;
    }

    /// <summary>False once the log file could not be written and was given up.</summary>
    public bool IsWriting
    {
        get { lock (_gate) return !_givenUp; }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_givenUp) return;
            try
            {
                _writer ??= Open();
                _writer.WriteLine(LogFormat.Line(entry));
                _writer.Flush();
                if (_writer.BaseStream.Length >= _maxBytes) Roll();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GiveUp(e.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) { _writer?.Dispose(); _writer = null; }
    }

    private StreamWriter Open()
    {
        var folder = Path.GetDirectoryName(_path)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else
        {
            Directory.CreateDirectory(folder, FolderMode);
            // An older build left the folder open to all; a folder that cannot be changed may still take the file.
            try { File.SetUnixFileMode(folder, FolderMode); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // Opening a FIFO to append would wait for a reader.
        if (FileEntry.KindOf(_path) is EntryKind.Other or EntryKind.Link) throw new IOException("it is not a regular file");
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        var stream = new FileStream(_path, options);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UserOnly);
        return new StreamWriter(stream);
    }

    private void Roll()
    {
        _writer!.Dispose();
        _writer = null;
        for (var i = _keep - 1; i >= 1; i--)
        {
            var from = $"{_path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{_path}.{i + 1}", overwrite: true);
        }
        File.Move(_path, $"{_path}.1", overwrite: true);
    }

    private void GiveUp(string reason)
    {
        _givenUp = true;
        _writer?.Dispose();
        _writer = null;
        try { _complaints.WriteLine($"The log file {_path} cannot be written ({reason}); the game goes on without it."); }
        catch (IOException) { }
    }
}

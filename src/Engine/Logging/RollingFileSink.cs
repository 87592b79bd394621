namespace Marrowdice.Engine.Logging;

/// <summary>Writes log lines to a file that is rolled over to numbered copies when it grows too large.</summary>
public sealed class RollingFileSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly object _gate = new();
    private StreamWriter? _writer;

    /// <summary>Logs to <paramref name="path"/>; at <paramref name="maxBytes"/> it becomes path.1 and so on, keeping <paramref name="keep"/> old files.</summary>
    public RollingFileSink(string path, long maxBytes = 1 << 20, int keep = 3)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer ??= Open();
            _writer.WriteLine(LogFormat.Line(entry));
            _writer.Flush();
            if (_writer.BaseStream.Length >= _maxBytes) Roll();
        }
    }

    public void Dispose()
    {
        lock (_gate) { _writer?.Dispose(); _writer = null; }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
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
}

using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marrowdice.Engine.Storage;

/// <summary>
/// Stored settings in one JSON file, readable by the user only, written atomically (temp file, flush, rename).
/// A file that cannot be read is set aside with a warning and the defaults are used.
/// </summary>
public sealed class FilePrefs : MemoryPrefs
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Opens (or starts) the store at the given path.</summary>
    public FilePrefs(string path)
    {
        Path = path;
        ReadFile();
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    public override void Save()
    {
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Stored settings could not be written to {Path}: {e.Message}");
        }
        base.Save();
    }

    private void Write()
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        CreatePrivateDirectory(directory);
        var temp = System.IO.Path.Combine(directory, $".{System.IO.Path.GetFileName(Path)}.{Environment.ProcessId}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(JsonSerializer.SerializeToUtf8Bytes(ToJson(), new JsonSerializerOptions { WriteIndented = true }));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }

    private void ReadFile()
    {
        if (!File.Exists(Path)) return;
        try
        {
            Load(FromJson(JsonNode.Parse(File.ReadAllText(Path)) as JsonObject ?? throw new JsonException("not an object")));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            var aside = $"{Path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(Path, aside, overwrite: true);
            Debug.LogWarning($"Stored settings at {Path} could not be read ({e.Message}); set aside as {aside}, defaults used.");
        }
    }

    private JsonObject ToJson()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var texts = new JsonObject();
        foreach (var (key, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case PrefKind.Int: ints[key] = v.Int; break;
                case PrefKind.Float: floats[key] = v.Float; break;
                default: texts[key] = v.Text; break;
            }
        }
        return new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = texts };
    }

    private static IEnumerable<KeyValuePair<string, PrefValue>> FromJson(JsonObject root)
    {
        foreach (var (key, node) in Section(root, "ints")) yield return new(key, PrefValue.Of(node!.GetValue<int>()));
        foreach (var (key, node) in Section(root, "floats")) yield return new(key, PrefValue.Of(node!.GetValue<float>()));
        foreach (var (key, node) in Section(root, "strings")) yield return new(key, PrefValue.Of(node!.GetValue<string>()));
    }

    private static JsonObject Section(JsonObject root, string name) =>
        root[name] switch
        {
            null => new JsonObject(),
            JsonObject o => o,
            _ => throw new JsonException($"'{name}' is not an object"),
        };

    private static void CreatePrivateDirectory(string directory)
    {
        if (Directory.Exists(directory)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
        else Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

using System.Text.Json;
using Marrowdice.Server.Home;

namespace Marrowdice.Server.Testing;

/// <summary>A slot catalogue file of the test's own, in the form the operator edits.</summary>
public static class SlotsFile
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "marrowdice-test-slots");

    public static string Write(params Slot[] slots)
    {
        Directory.CreateDirectory(Folder);
        // Catalogues of earlier runs go; one from a run going on beside this one is younger than an hour.
        foreach (var old in new DirectoryInfo(Folder).GetFiles().Where(f => f.LastWriteTimeUtc < DateTime.UtcNow.AddHours(-1)))
            old.Delete();
        var path = Path.Combine(Folder, $"{Guid.NewGuid():N}.json");
        File.WriteAllText(path, JsonSerializer.Serialize(new { slots }, new JsonSerializerOptions(JsonSerializerDefaults.Web)));
        return path;
    }
}

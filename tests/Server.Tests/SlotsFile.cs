using System.Text.Json;
using Marrowdice.Server.Home;

namespace Marrowdice.Server.Tests;

/// <summary>A slot catalogue file of the test's own, in the form the operator edits.</summary>
public static class SlotsFile
{
    public static string Write(params Slot[] slots)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("marrowdice-slots-").FullName, "slots.json");
        File.WriteAllText(path, JsonSerializer.Serialize(new { slots }, new JsonSerializerOptions(JsonSerializerDefaults.Web)));
        return path;
    }
}

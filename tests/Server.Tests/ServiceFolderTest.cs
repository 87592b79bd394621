using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>A temporary folder holding the service's data and log folders, for tests that run the service's program on them.</summary>
public abstract class ServiceFolderTest : IDisposable
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory("marrowdice-folder-").FullName;

    protected string Data => Path.Combine(Folder, "data");
    protected string DatabaseFile => Path.Combine(Data, "marrowdice.db");
    protected string[] Settings => [$"--Server:DataFolder={Data}", $"--Server:LogFolder={Path.Combine(Folder, "logs")}"];

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>A run of the service on the folder: a database with a player in it, and the slot catalogue beside it.</summary>
    protected async Task RunOnceAsync()
    {
        await using var service = await TestService.StartAsync(new TestServiceOptions
        {
            Port = 0, DataFolder = Data, Settings = new Dictionary<string, string?> { ["Server:LogFolder"] = Path.Combine(Folder, "logs") },
        });
        using var client = new ServiceClient(service.CreateClient());
        await client.SignInAsync("earlier-player");
    }
}

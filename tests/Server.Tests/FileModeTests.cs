/*
 * Starts the server as a process and inspects the Unix permissions it leaves behind, or insists
 * on. The first test lets it run on missing folders and on folders left open to everyone, then
 * reads the modes while it is still running. The second offers a connection string file that
 * others can read, expects a refusal, tightens the file and starts again with the same settings.
 * Both work in a temporary folder that belongs to the test instance.
 */
using System.Runtime.Versioning;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>What "serve" leaves on disk: the data and log folders and their files, and where the database password is kept.</summary>
[SupportedOSPlatform("linux")]
public sealed class FileModeTests : IAsyncDisposable
{
    /// <summary>
    /// In octal, 700 for folders, which need the execute bit to be entered, then 600 for files, and
    /// 644 for a file that others can read.
    /// </summary>
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode UserReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-modes-").FullName;

    private string Data => Path.Combine(_folder, "data");
    private string Logs => Path.Combine(_folder, "logs");

    public ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
        return ValueTask.CompletedTask;
    }

    // Each row: whether the folders exist already, open to everyone, with files of a service that ran before.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Serve_keeps_the_data_and_log_folders_and_every_file_in_them_to_its_user(bool existing)
    {
        // Files in the data folder before the start. They must still be there afterwards, and
        // notes.txt shows that a file the service does not know is tightened too.
        string[] before = existing ? ["marrowdice.db", "notes.txt"] : [];
        if (existing)
        {
            foreach (var folder in new[] { Data, Logs }) Directory.CreateDirectory(folder, Open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            // An empty file is a database SQLite starts afresh.
            foreach (var file in new[] { Path.Combine(Data, "marrowdice.db"), Path.Combine(Data, "notes.txt"), Path.Combine(Logs, "server.log") })
            {
                File.WriteAllBytes(file, []);
                // Set explicitly, because the mode of a newly written file depends on the umask of
                // whoever runs the tests.
                File.SetUnixFileMode(file, Open);
            }
        }

        using (var service = await ServiceProcess.StartAsync([$"--Server:DataFolder={Data}", $"--Server:LogFolder={Logs}"]))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = service.Address });
            await client.SignInAsync("modes");
            // The folders go first, so Take(2) and Skip(2) below separate them from the files.
            // This is read before the service stops, since SQLite normally removes the -wal and
            // -shm files when the last connection closes.
            var modes = new[] { Data, Logs }.Select(f => (f, File.GetUnixFileMode(f)))
                .Concat(Directory.GetFiles(Data).Concat(Directory.GetFiles(Logs)).Select(f => (f, File.GetUnixFileMode(f))))
                .ToList();

            // Union drops the second marrowdice.db, so the existing case expects six names and the
            // fresh one five.
            Assert.Equal(before.Union(["marrowdice.db", "marrowdice.db-shm", "marrowdice.db-wal", "server.log", "slots.json"]).Order(),
                modes.Skip(2).Select(m => Path.GetFileName(m.Item1)).Order());
            Assert.Equal([UserOnly, UserOnly], modes.Take(2).Select(m => m.Item2));
            // The path is in both tuples only so that a failure shows which file has the wrong
            // mode.
            Assert.All(modes.Skip(2), m => Assert.Equal((m.Item1, UserReadWrite), (m.Item1, m.Item2)));
        }
    }

    [Fact]
    public async Task The_database_password_comes_from_a_file_that_only_the_service_user_can_read()
    {
        var server = await PostgresServer.SharedAsync();
        var database = await server.CreateDatabaseAsync();
        try
        {
            var secret = Path.Combine(_folder, "connection");
            // The trailing newline is what an editor would leave, and the service has to connect
            // in spite of it.
            await File.WriteAllTextAsync(secret, database + "\n");
            File.SetUnixFileMode(secret, Open);
            string[] settings = ["--Server:Database=postgres", $"--Server:ConnectionStringFile={secret}", $"--Server:DataFolder={Data}", $"--Server:LogFolder={Logs}"];

            var refused = await ServiceProcess.RunAsync(["serve", "--Server:Listen=http://127.0.0.1:0", .. settings]);
            Assert.Equal(1, refused.Exit);
            Assert.Contains($"Server:ConnectionStringFile {secret} can be read or changed by other users", refused.Errors);

            File.SetUnixFileMode(secret, UserReadWrite);
            using var service = await ServiceProcess.StartAsync(settings);
            using var client = new ServiceClient(new HttpClient { BaseAddress = service.Address });
            // A new player's opening balance of 1000 shows that the service really reached the
            // database named in the file.
            Assert.Equal(1000, (await client.ProfileAsync(await client.SignInAsync("from-file")))["balance"]!.GetValue<long>());
        }
        finally
        {
            // Runs after the service declared inside the try has been disposed, so the database is
            // dropped from the shared server once its user is gone.
            await server.DropDatabaseAsync(database);
        }
    }
}

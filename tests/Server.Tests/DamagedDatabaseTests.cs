using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>A start on a damaged, emptied or lost SQLite file stops with a message instead of starting on a new empty database.</summary>
public sealed class DamagedDatabaseTests : ServiceFolderTest
{
    // What happened to the database of a service that ran on the folder before.
    private static readonly Dictionary<string, Action<string>> Damages = new()
    {
        // Page 2 holds part of the list of tables, which SQLite reads first; page 4 is a table's first page.
        ["a corrupt list of tables"] = file => Scribble(file, page: 2),
        ["a corrupt table"] = file => Scribble(file, page: 4),
        ["a text file"] = file => File.WriteAllText(file, "players: Asha, Ravi\n"),
        ["zero bytes"] = file => File.WriteAllBytes(file, []),
        ["missing"] = File.Delete,
        ["missing, its log left"] = file =>
        {
            File.WriteAllBytes(file + "-wal", Enumerable.Repeat((byte)1, 4096).ToArray());
            File.Delete(file);
        },
    };

    // Each row: what happened to the file, whether the start says --create, and what the refusal says besides the file and the restore command.
    public static TheoryData<string, bool, string> Refused => new()
    {
        { "a corrupt list of tables", false, "it is damaged (SQLite Error 11: 'database disk image is malformed')" },
        { "a corrupt table", false, "it is damaged (quick_check: *** in database main *** " },
        { "a corrupt table", true, "it is damaged (quick_check:" },
        { "a text file", false, "it is not a SQLite database" },
        { "zero bytes", false, "it is empty (0 bytes)" },
        { "missing", false, "is not empty (it holds " },
        { "missing, its log left", true, "holds marrowdice.db-wal, the log of a database that is no longer at " },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_start_on_a_damaged_or_lost_database_stops_naming_the_file_and_the_restore(string damage, bool create, string says)
    {
        await RunOnceAsync();
        Damages[damage](DatabaseFile);
        var before = File.Exists(DatabaseFile) ? await File.ReadAllBytesAsync(DatabaseFile) : null;

        var start = await ServiceProcess.RunAsync(["serve", "--Server:Listen=http://127.0.0.1:0", .. Settings, .. create ? new[] { "--create" } : []]);

        Assert.Equal(1, start.Exit);
        Assert.Contains(DatabaseFile, start.Errors);
        Assert.True(start.Errors.Contains(says), start.Errors);
        Assert.Contains("marrowdice-server restore --from BACKUP", start.Errors);
        Assert.DoesNotContain("   at ", start.Errors);
        Assert.Equal(before, File.Exists(DatabaseFile) ? await File.ReadAllBytesAsync(DatabaseFile) : null);
    }

    // Each row: what the data folder holds before the start, and whether the start says --create.
    public static TheoryData<string, bool> Created => new()
    {
        { "nothing", false },
        { "slots.json", true },
        { "an empty marrowdice.db", true },
    };

    [Theory]
    [MemberData(nameof(Created))]
    public async Task A_new_database_is_made_only_in_an_empty_data_folder_or_when_asked(string holds, bool create)
    {
        Directory.CreateDirectory(Data);
        if (holds == "slots.json") File.Copy(SlotsFile.Write(new Home.Slot("duo", 10, 5, 2, [18, 0, 0, 0], 1000, 0)), Path.Combine(Data, "slots.json"));
        if (holds == "an empty marrowdice.db") File.WriteAllBytes(DatabaseFile, []);

        using (var service = await ServiceProcess.StartAsync([.. Settings, .. create ? new[] { "--create" } : []]))
        {
            using var client = new ServiceClient(new HttpClient { BaseAddress = service.Address });
            Assert.Equal(1000, (await client.ProfileAsync(await client.SignInAsync("first")))["balance"]!.GetValue<long>());
        }
        Assert.Null(Storage.DatabaseCheck.Fault(DatabaseFile, ofThisService: true));
    }

    private static void Scribble(string file, int page)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Write);
        stream.Position = (page - 1) * 4096;
        stream.Write(Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray());
    }
}

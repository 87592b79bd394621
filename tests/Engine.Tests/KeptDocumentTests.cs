/*
 * Checks KeptFiles and its documents against a real folder on disk: writing and reading back,
 * read-only use, and things in a document's place that cannot be read. Each test builds its own
 * KeptFiles over the same Folder path, then looks at the file system directly as well as at what
 * the document returns. Dispose removes the whole tree afterwards.
 */
using Marrowdice.Engine.Storage;

namespace Marrowdice.Engine.Tests;

public sealed class KeptDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases from seeing
    /// each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marrowdice-kept-" + Guid.NewGuid().ToString("N"));

    private string Folder => Path.Combine(_dir, "config");

    private string FilePath => Path.Combine(Folder, "kept.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_document_is_written_whole_for_the_user_only_read_back_and_removed()
    {
        var document = new KeptFiles(Folder).Document("kept.json", 64);

        // The folder does not exist yet: reading must give null, and the first write must create
        // it.
        Assert.Null(document.Read());
        Assert.True(document.Write("{\"a\":1}"u8));
        Assert.True(document.Write("{\"a\":2}"u8));

        // A fresh KeptFiles proves the bytes come from disk and not from the first object's
        // memory.
        Assert.Equal("{\"a\":2}"u8.ToArray(), new KeptFiles(Folder).Document("kept.json", 64).Read());
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp", SearchOption.AllDirectories));
        document.Delete();
        Assert.False(File.Exists(FilePath));
        // Deleting a document that is already gone must not throw.
        document.Delete();
    }

    [Fact]
    public void A_read_only_folder_reads_its_documents_and_never_changes_them()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, "kept");
        var document = new KeptFiles(Folder, readOnly: true).Document("kept.json", 64);

        Assert.Equal("kept"u8.ToArray(), document.Read());
        document.Write("other"u8);
        document.SetAside("not what the game writes");
        document.Delete();

        Assert.Equal("kept", File.ReadAllText(FilePath));
        // A single entry shows that SetAside left no renamed copy either.
        Assert.Single(Directory.GetFileSystemEntries(Folder));
    }

    // Each row: something the game does not read where its document belongs; it is set aside unopened, not read.
    public static TheoryData<string, Action<string>> Unreadable => new()
    {
        { "a file over the limit", path => File.WriteAllBytes(path, new byte[65]) },
        { "a FIFO", path => Fifo.Make(path) },
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a link to a device that never ends", path => File.CreateSymbolicLink(path, "/dev/zero") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Something_unreadable_is_set_aside_and_reads_as_no_document(string what, Action<string> make)
    {
        Directory.CreateDirectory(Folder);
        make(FilePath);

        // The limit is 64 bytes, so the 65-byte file is one too long. Opening the FIFO to read
        // could hang the test.
        Assert.True(new KeptFiles(Folder).Document("kept.json", 64).Read() is null, what);

        Assert.False(Path.Exists(FilePath));
        Assert.Single(Directory.GetFileSystemEntries(Folder, "kept.json.corrupt-*"));
    }
}

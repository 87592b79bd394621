using Marrowdice.Engine.Storage;

namespace Marrowdice.Engine.Tests;

public sealed class KeptDocumentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marrowdice-kept-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "state", "match.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_document_is_written_whole_into_a_folder_it_makes_both_for_the_user_only_and_read_back()
    {
        var document = new KeptDocument(FilePath, 64);
        Assert.Null(document.Read());

        document.Write("first"u8);
        document.Write("second"u8);

        Assert.Equal("second"u8.ToArray(), new KeptDocument(FilePath, 64).Read());
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(FilePath)!));
        }
        Assert.Equal(["match.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_document_over_its_limit_is_not_read_and_is_set_aside_beside_itself()
    {
        var document = new KeptDocument(FilePath, 4);
        document.Write("too long"u8);

        Assert.Throws<InvalidDataException>(() => document.Read());
        var aside = document.SetAside(out _);

        Assert.NotNull(aside);
        Assert.StartsWith(FilePath + ".corrupt-", aside);
        Assert.Equal("too long", File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        // Removing a document that is not there is no fault.
        document.Delete();
    }
}

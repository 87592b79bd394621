using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Marrowdice.Bench;

/// <summary>
/// The game and the bare Raylib-cs window, each published for this machine as its project says (Release, ahead-of-time
/// compiled: the game as one native program, the window on the shared runtime), into a folder of the benchmarks' own.
/// </summary>
internal static class PublishedPrograms
{
    // One folder per checkout, so that benchmarks of two checkouts at once do not publish over each other.
    private static string Folder(string root) =>
        Path.Combine(Path.GetTempPath(), "marrowdice-bench", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(root)))[..12]);

    /// <summary>The published game's executable; none (with the reason on standard error) when it could not be published.</summary>
    public static string? Game() => Publish("src/Marrowdice/Marrowdice.csproj", "game", "marrowdice", []);

    /// <summary>The published bare window's executable, or none.</summary>
    public static string? BareWindow() =>
        Publish("bench/Marrowdice.BareWindow/Marrowdice.BareWindow.csproj", "bare-window", "Marrowdice.BareWindow", ["--self-contained", "false"]);

    private static string? Publish(string project, string name, string executable, string[] options)
    {
        if (RepositoryRoot() is not { } root)
        {
            Console.Error.WriteLine("The repository (Marrowdice.slnx) was not found above the benchmark.");
            return null;
        }
        var output = Path.Combine(Folder(root), name);
        Console.Error.WriteLine($"Publishing {project} to {output}...");
        var publish = Process.Start(new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, project), "-c", "Release", "-r", "linux-x64",
            .. options, "-o", output, "-nologo", "-v", "quiet"]) { RedirectStandardOutput = true })!;
        var said = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode == 0) return Path.Combine(output, executable);
        Console.Error.WriteLine(said);
        return null;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marrowdice.slnx"))) return dir.FullName;
        return null;
    }
}

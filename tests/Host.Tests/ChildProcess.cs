using System.Diagnostics;

namespace Marrowdice.Host.Tests;

/// <summary>
/// Runs a program to its end within a time limit, with what it wrote. A native fault or a hang in the child fails
/// the one test that ran it, never the test run.
/// </summary>
internal static class ChildProcess
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(90);

    public sealed record Result(int Exit, string Output, string Error)
    {
        public override string ToString() => $"exit {Exit}\nstdout: {Output}\nstderr: {Error}";
    }

    /// <summary>
    /// The game's config, state, data and runtime folders in the test's own folder (one the user alone may enter),
    /// so a run never meets the user's files or a game the user has open.
    /// </summary>
    public static Dictionary<string, string?> GameFolders(string home) => new()
    {
        ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
        ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
        ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
        ["XDG_RUNTIME_DIR"] = home,
    };

    /// <summary>Runs this build's game executable (marrowdice.dll) in the test's own folders; the environment given adds to them.</summary>
    public static Result RunGame(string home, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        var variables = GameFolders(home);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) variables[name] = value;
        return Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "marrowdice.dll"), .. args], variables, limit);
    }

    /// <summary>Runs this test assembly's own entry point (see WindowChild) with the arguments.</summary>
    public static Result RunWindowChild(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan? limit = null) =>
        Run("dotnet", [typeof(ChildProcess).Assembly.Location, .. args], environment, limit);

    public static Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan? limit = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var within = limit ?? DefaultLimit;
        if (!process.WaitForExit(within))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{program} {string.Join(' ', start.ArgumentList)} did not end within {within.TotalSeconds} s; " +
                $"stdout: {output.Result}; stderr: {error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

using System.Diagnostics;
using System.Security.Cryptography;
using Npgsql;

namespace Marrowdice.Server.Testing;

/// <summary>
/// A throwaway PostgreSQL server from Debian's "postgresql" package: a cluster in a temporary folder, on a free
/// loopback port, with a random password, stopped when the test process ends. initdb and the server refuse to run
/// as root, so as root both run as the package's "postgres" user, in a folder that user owns. A test runner may end
/// the process tree before it can clean up, so each start also removes the clusters earlier runs left behind.
/// Usage: <c>var connectionString = await (await PostgresServer.SharedAsync()).CreateDatabaseAsync();</c>
/// </summary>
public sealed class PostgresServer : IAsyncDisposable
{
    private const string User = "marrowdice";
    private const string FolderPrefix = "marrowdice-postgres-";
    private static readonly Lazy<Task<PostgresServer>> Shared = new(StartAsync);
    private static int _databases;
    private readonly string _folder;
    private readonly string _bin;
    private readonly string _password;

    private PostgresServer(string folder, string bin, string password, int port)
    {
        _folder = folder;
        _bin = bin;
        _password = password;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The server's main process (its backends are its children), from its pid file.</summary>
    public int ProcessId => int.Parse(File.ReadLines(Path.Combine(DataFolder, "postmaster.pid")).First());

    /// <summary>One server for the whole test process, started on first use.</summary>
    public static Task<PostgresServer> SharedAsync() => Shared.Value;

    public static async Task<PostgresServer> StartAsync()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderByDescending(d => d, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (bin is null) throw new InvalidOperationException("PostgreSQL is not installed (Debian: apt-get install postgresql; scripts/system-packages.sh names it).");

        RemoveLeftovers();
        var folder = Directory.CreateTempSubdirectory(FolderPrefix).FullName;
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder, "password");
        await File.WriteAllTextAsync(passwordFile, password);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (Environment.IsPrivilegedProcess) await RunAsync("chown", "-R", "postgres:postgres", folder);
        var port = LoopbackPort.Free();
        var server = new PostgresServer(folder, bin, password, port);
        await server.AsServerUserAsync("initdb", "-D", server.DataFolder, "-U", User, "--auth=scram-sha-256", $"--pwfile={passwordFile}",
            "-E", "UTF8", "--no-sync");
        await server.AsServerUserAsync("pg_ctl", "-D", server.DataFolder, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
            "-o", $"-p {port} -h 127.0.0.1 -k {folder} -F -c max_connections=400 -c max_wal_size=64MB -c wal_level=minimal -c max_wal_senders=0", "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.StopAsync().GetAwaiter().GetResult();
        return server;
    }

    /// <summary>Creates a new, empty database and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = $"test_{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await connection.OpenAsync();
            // Copied as files: the default copies the template through the write-ahead log, a few megabytes a test.
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name} STRATEGY = FILE_COPY", connection);
            await command.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    /// <summary>Drops a database made by <see cref="CreateDatabaseAsync"/>, with whatever connections it still has.</summary>
    public async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private string DataFolder => Path.Combine(_folder, "data");

    private string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1", Port = Port, Username = User, Password = _password, Database = database, MaxPoolSize = 150, Timeout = 30,
    }.ToString();

    private async Task StopAsync()
    {
        if (!Directory.Exists(_folder)) return;
        try { await AsServerUserAsync("pg_ctl", "-D", DataFolder, "-m", "immediate", "-w", "stop"); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private Task AsServerUserAsync(string program, params string[] args) =>
        Environment.IsPrivilegedProcess
            ? RunAsync("runuser", ["-u", "postgres", "--", Path.Combine(_bin, program), .. args])
            : RunAsync(Path.Combine(_bin, program), args);

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {await errors}{await output}");
    }

    // A cluster folder whose server is not running and that nobody has touched for ten minutes is a leftover.
    private static void RemoveLeftovers()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            try
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < TimeSpan.FromMinutes(10)) continue;
                var pidFile = Path.Combine(folder, "data", "postmaster.pid");
                if (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out var pid) && IsRunning(pid)) continue;
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}

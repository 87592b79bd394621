using System.Diagnostics;
using Dapper;
using Marrowdice.Server.Home;
using Marrowdice.Server.Testing;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Marrowdice.Server.Bench;

/// <summary>
/// The tables load run: 2,000 simulated players (<see cref="TablePlayer"/>) matched into tables of four and playing
/// whole one-minute matches at a person's pace, twice each, first against one instance of the service on SQLite, then
/// against two instances on one PostgreSQL and Redis behind nginx. Every server is a process of its own, each kept
/// to cores of its own (taskset), as if each were its own machine; the load generator (this process) has the rest.
/// </summary>
public static class Tables
{
    public const int SlotMinutes = 1;
    private const int Players = 2000, MatchesEach = 2, Seats = 4;
    private const string Slot = "table-minute";
    private static readonly TimeSpan Arrival = TimeSpan.FromSeconds(10), Sample = TimeSpan.FromSeconds(5);

    // Set in the run started again on the load generator's cores: the machine's cores.
    private const string MachineCores = "MARROWDICE_BENCH_MACHINE_CORES";

    public static async Task<int> RunAsync()
    {
        var perInstance = int.Parse(Environment.GetEnvironmentVariable("MARROWDICE_BENCH_INSTANCE_CORES") ?? "1");
        var machine = Environment.GetEnvironmentVariable(MachineCores) is { } cores ? int.Parse(cores) : Environment.ProcessorCount;
        var layout = CoreLayout.Of(machine, perInstance);
        if (Environment.GetEnvironmentVariable(MachineCores) is null) return await AgainOnCoresAsync(layout.Generator, machine);
        Console.WriteLine($"tables: {Players} players, {MatchesEach} matches each, arriving over {Arrival.TotalSeconds:F0} s; slot of {SlotMinutes} minute, {Seats} seats; " +
            $"think {TableMatch.ThinkMin} to {TableMatch.ThinkMax} s; {machine} cores: {layout}");
        var folder = Directory.CreateTempSubdirectory("marrowdice-tables-").FullName;
        var slots = SlotsFile.Write(new Slot(Slot, 10, SlotMinutes, Seats, [30, 6, 0, 0], 1_000_000, 0));
        try
        {
            var one = await OneInstanceAsync(folder, slots, layout);
            var two = await TwoInstancesAsync(folder, slots, layout);
            Console.WriteLine();
            Console.WriteLine(one);
            Console.WriteLine(two);
            Console.WriteLine($"two instances over one: {two.MatchesPerMinute / one.MatchesPerMinute:F2} times the matches a minute played " +
                $"(goal 1.7 when one instance is the limit: one instance's busiest {Sample.TotalSeconds:F0} s used {one.BusiestInstanceShare:P0} of its {perInstance} cores), " +
                $"{two.CarriedPerMinute / one.CarriedPerMinute:F2} times the matches a minute their cores would carry at the CPU time a match cost them");
            foreach (var run in new[] { one, two })
                Console.WriteLine($"{run.Name}: no error {(run.Errors == 0 ? "met" : "NOT met")}; p99 under 50 ms {(run.P99Ms < 50 ? "met" : "NOT met")}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    // The load generator runs on its cores from its start, so that its runtime sizes its collector and thread pool to them.
    private static async Task<int> AgainOnCoresAsync(string cores, int machine)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, Environment = { [MachineCores] = $"{machine}" } };
        var program = Environment.ProcessPath!;
        string[] args = Path.GetFileNameWithoutExtension(program) == "dotnet" ? [Environment.GetCommandLineArgs()[0], "tables"] : ["tables"];
        foreach (var arg in new[] { "-c", cores, program }.Concat(args)) start.ArgumentList.Add(arg);
        using var again = Process.Start(start)!;
        await again.WaitForExitAsync();
        return again.ExitCode;
    }

    private static async Task<TableFigures> OneInstanceAsync(string folder, string slots, CoreLayout layout)
    {
        var data = Path.Combine(folder, "sqlite");
        using var instance = await ServiceProcess.StartAsync(Settings(data, slots), layout.Instances[0]);
        var watched = new[] { new Watched("instance", instance.ProcessId, layout.Instances[0], Instance: true) };
        await using var database = new SqliteConnection($"Data Source={Path.Combine(data, "marrowdice.db")}");
        return await PlayAsync("one instance, SQLite", instance.Address, watched, layout.Generator, () => UnsettledAsync(database));
    }

    private static async Task<TableFigures> TwoInstancesAsync(string folder, string slots, CoreLayout layout)
    {
        await using var postgres = await PostgresServer.StartAsync();
        ProcFigures.Pin(postgres.ProcessId, layout.Database, children: true);
        var connectionString = await postgres.CreateDatabaseAsync();
        var redis = await RedisServer.SharedAsync();
        ProcFigures.Pin(redis.ProcessId, layout.Redis);
        var instances = new List<ServiceProcess>();
        try
        {
            for (var i = 0; i < 2; i++)
            {
                instances.Add(await ServiceProcess.StartAsync([.. Settings(Path.Combine(folder, $"postgres-{i}"), slots),
                    "--Server:Database=postgres", $"--Server:ConnectionString={connectionString}", $"--Server:Redis={redis.Configuration("tables")}",
                    // Behind the load balancer every connection comes from it.
                    "--Server:KnownProxies:0=127.0.0.1"], layout.Instances[i]));
            }
            using var balancer = await LoadBalancer.StartAsync(instances.Select(i => i.Address));
            ProcFigures.Pin(balancer.ProcessId, layout.Balancer);
            Watched[] watched =
            [
                .. instances.Select((s, i) => new Watched($"instance {i + 1}", s.ProcessId, layout.Instances[i], Instance: true)),
                new("PostgreSQL", postgres.ProcessId, layout.Database, Children: true), new("Redis", redis.ProcessId, layout.Redis),
                new("nginx", balancer.ProcessId, layout.Balancer),
            ];
            await using var database = new NpgsqlConnection(connectionString);
            return await PlayAsync("two instances, PostgreSQL + Redis, through nginx", balancer.Address, watched, layout.Generator, () => UnsettledAsync(database));
        }
        finally
        {
            foreach (var instance in instances) instance.Dispose();
        }
    }

    private static string[] Settings(string data, string slots) =>
    [
        $"--Server:DataFolder={data}", $"--Server:LogFolder={Path.Combine(data, "logs")}", $"--Server:SlotsFile={slots}",
        "--Server:SignInPerMinute=1000000", "--Server:SignInPerNetworkPerMinute=1000000", "--Server:NewAccountsPerNetworkPerDay=1000000",
        // Every player comes from 127.0.0.1 with a request connection and a push connection.
        "--Server:ConnectionsPerAddress=10000",
        // The service's own search, which the starter otherwise cuts to nothing: persons wait to be seated together.
        "--Matches:SearchMinSeconds=10", "--Matches:SearchMaxSeconds=15",
    ];

    // Matches and tickets the service has not settled.
    private static async Task<long> UnsettledAsync(System.Data.Common.DbConnection database) =>
        await database.ExecuteScalarAsync<long>("SELECT (SELECT COUNT(*) FROM live_matches WHERE settled <> 1) + (SELECT COUNT(*) FROM tickets WHERE state = 0)");

    private static async Task<TableFigures> PlayAsync(string name, Uri address, Watched[] watched, string generatorCores, Func<Task<long>> unsettled)
    {
        Console.WriteLine($"{name}: {Players} players at {address} (load average {ProcFigures.LoadAverage})");
        var tally = new TableTally();
        var players = Enumerable.Range(0, Players).Select(i => new TablePlayer(address, $"tables-{Guid.NewGuid():N}", Slot, tally)).ToArray();
        var wall = Stopwatch.StartNew();
        var self = new Watched("load generator", Environment.ProcessId, generatorCores);
        Watched[] all = [.. watched, self];
        var sampler = CpuSampler.Start(all, Sample);
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            await Task.Delay(Arrival * i / Players);
            await p.PlayAsync(MatchesEach);
        })));
        var shares = await sampler.StopAsync();
        var elapsed = wall.Elapsed;
        var memory = all.Select(w => w.Children ? (0, 0) : ProcFigures.Memory(w.Pid)).ToArray();
        foreach (var player in players) player.Dispose();
        // The sweep settles what nobody asked about once its results came.
        var left = await unsettled();
        for (var i = 0; i < 40 && left > 0; i++)
        {
            await Task.Delay(500);
            left = await unsettled();
        }
        for (var i = 0; i < left; i++) tally.Error("match or ticket not settled");
        var figures = new TableFigures(name, tally, elapsed, all, shares, memory);
        Console.WriteLine($"{name}: done in {elapsed.TotalSeconds:F0} s (load average {ProcFigures.LoadAverage})");
        return figures;
    }
}

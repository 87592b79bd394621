using Dapper;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Settles the matches nobody asks about (a player who closed the game): every instance looks now and then for
/// unsettled matches due a look, one at a time, skipping those another instance has in hand. It also seats the
/// tickets whose search has ended while nobody asked.
/// </summary>
public sealed class Sweep(Database database, Settlement settlement, MatchQueue queue, TimeProvider time, ServiceSettings settings, ILogger<Sweep> log) : BackgroundService
{
    /// <summary>How long after a look that found a match still running the sweep looks again.</summary>
    public const long RecheckMs = 15_000;

    /// <summary>Looks at every match due a look now; how many were settled.</summary>
    public async Task<int> RunOnceAsync(CancellationToken cancel = default)
    {
        var settled = 0;
        // Each look moves the match's check_at on or settles it, so the loop ends.
        while (!cancel.IsCancellationRequested)
        {
            var looked = await database.WriteAsync(async (connection, transaction) =>
            {
                var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                var id = await connection.QuerySingleOrDefaultAsync<string>(
                    $"SELECT id FROM live_matches WHERE settled = 0 AND check_at <= @now ORDER BY check_at LIMIT 1{(database.Kind == DatabaseKind.Postgres ? " FOR UPDATE SKIP LOCKED" : "")}",
                    new { now }, transaction);
                if (id is null) return (Looked: false, Settled: false);
                return (Looked: true, Settled: await settlement.SettleAsync(connection, transaction, id));
            }, cancel);
            if (!looked.Looked) break;
            if (looked.Settled) settled++;
        }
        return settled;
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var every = TimeSpan.FromSeconds(Math.Max(1, settings.SweepSeconds));
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(every, time, stop);
                await queue.FillDueAsync(stop);
                await RunOnceAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogError(e, "The match sweep failed; it tries again in {Seconds} s", every.TotalSeconds);
            }
        }
    }
}

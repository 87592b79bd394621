using Dapper;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Matches.Live;

/// <summary>
/// Settles the matches nobody asks about (a player who closed the game): every instance looks now and then at the
/// unsettled matches due a look, each at the moment it would end if nobody acted, and settles those whose result is
/// final, skipping those another instance has in hand. It also seats the tickets whose search has ended while nobody asked.
/// </summary>
public sealed class Sweep(Database database, LiveRecords records, Settlement settlement, MatchQueue queue, TimeProvider time, ServiceSettings settings, ILogger<Sweep> log) : BackgroundService
{
    // Enough looks for one read of the due matches, few enough that the last of them is not looked at long after it fell due.
    private const long DuePerRead = 256;

    private static readonly HotStatement Due = new(
        "SELECT id FROM live_matches WHERE settled = 0 AND check_at <= @now ORDER BY check_at LIMIT @most", "now", "most");

    /// <summary>Looks at every match due a look now; how many were settled.</summary>
    public async Task<int> RunOnceAsync(CancellationToken cancel = default)
    {
        var settled = 0;
        var looked = new HashSet<string>();
        // Each look moves the match's next look on or settles it; one that could not is left for the next run.
        while (!cancel.IsCancellationRequested)
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var due = await database.QueryRowsAsync(Due, [now, DuePerRead], row => row.GetString(0), cancel);
            var fresh = due.Where(looked.Add).ToList();
            foreach (var id in fresh)
                if (!cancel.IsCancellationRequested && await LookAsync(id, cancel)) settled++;
            if (fresh.Count == 0 || due.Count < DuePerRead) break;
        }
        return settled;
    }

    // A look at a running match is a read and a computation beside the writes; only a match whose result is final
    // takes a write transaction, to be settled. The next look is when it would end if nobody acted from now on.
    private async Task<bool> LookAsync(string id, CancellationToken cancel)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var record = await records.LoadAsync(id);
            if (record is null || record.Settled) return false;
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var match = LiveMatch.Compute(record, record.MatchTime(now));
            var final = record.MatchTime(now) >= match.FinalAt;
            match.Release();
            if (final) return await SettleAsync(id, cancel);
            // Not moved when an input came meanwhile: the record is read again.
            if (await records.PutOffLookAsync(id, record.UnixMs(LiveMatch.FinalIfNobodyActs(record)), record.LastSeq)) return false;
        }
        return false;
    }

    // On PostgreSQL a match another instance has in hand is skipped: that instance settles it.
    private Task<bool> SettleAsync(string id, CancellationToken cancel) => database.WriteAsync(async (connection, transaction) =>
        await connection.QuerySingleOrDefaultAsync<string>(
            $"SELECT id FROM live_matches WHERE id = @id AND settled = 0{(database.Kind == DatabaseKind.Postgres ? " FOR UPDATE SKIP LOCKED" : "")}",
            new { id }, transaction) is not null
        && await settlement.SettleAsync(connection, transaction, id), cancel);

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

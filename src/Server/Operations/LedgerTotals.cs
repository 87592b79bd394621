using Dapper;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Operations;

/// <summary>
/// The ledger's totals by account, read when the metrics are collected: the house's accounts one by one, and the
/// players' wallets summed by kind. They always add up to zero.
/// </summary>
public sealed class LedgerTotals
{
    private static readonly string[] HouseAccounts =
        [LedgerAccounts.Promotions, LedgerAccounts.Deposits, LedgerAccounts.House, LedgerAccounts.Prizes, LedgerAccounts.Fees, LedgerAccounts.Pending, LedgerAccounts.Payouts];

    // The accounts' own constant names, written into the statement (a list parameter is spelled differently on each database).
    private static readonly string HouseList = string.Join(", ", HouseAccounts.Select(a => $"'{a}'"));

    private readonly Database _database;

    public LedgerTotals(ServiceMeters meters, Database database)
    {
        _database = database;
        meters.Meter.CreateObservableGauge("marrowdice.ledger.total", Read, unit: "paise", description: "The ledger's balance of each account (players' wallets summed by kind).");
    }

    private IEnumerable<System.Diagnostics.Metrics.Measurement<long>> Read()
    {
        using var connection = _database.Open();
        var house = connection.Query<(string Account, long Total)>(
            $"SELECT account_id, CAST(SUM(amount) AS BIGINT) FROM entries WHERE account_id IN ({HouseList}) GROUP BY account_id").ToDictionary();
        var wallets = connection.Query<(string Account, long Total)>(
            "SELECT CASE WHEN id LIKE 'wallet:%' THEN 'wallets:withdrawable' ELSE 'wallets:promotional' END, CAST(SUM(balance) AS BIGINT) FROM accounts WHERE kind = 'wallet' GROUP BY 1");
        return HouseAccounts.Select(a => (a, house.GetValueOrDefault(a))).Concat(wallets.Select(w => (w.Account, w.Total)))
            .Select(t => new System.Diagnostics.Metrics.Measurement<long>(t.Item2, new KeyValuePair<string, object?>("account", t.Item1)))
            .ToList();
    }
}

using System.Diagnostics.Metrics;

namespace Marrowdice.Server.Operations;

/// <summary>
/// The service's own counters, in one place for every area that counts. The ledger's totals are read from the
/// database when the metrics are collected (see <see cref="LedgerTotals"/>).
/// </summary>
public sealed class ServiceMeters
{
    public const string MeterName = "Marrowdice.Server";

    public ServiceMeters(IMeterFactory factory)
    {
        Meter = factory.Create(MeterName);
        SignIns = Meter.CreateCounter<long>("marrowdice.sign_ins", description: "Player sign-ins, by how (device, e-mail).");
        MatchesStarted = Meter.CreateCounter<long>("marrowdice.matches.started", description: "Cash matches joined (an entry fee taken).");
        MatchesSettled = Meter.CreateCounter<long>("marrowdice.matches.settled", description: "Cash matches settled with a result.");
        Inputs = Meter.CreateCounter<long>("marrowdice.inputs", description: "Rolls, moves and leaves accepted in live matches.");
        WithdrawalsAsked = Meter.CreateCounter<long>("marrowdice.withdrawals.asked", description: "Withdrawal requests accepted.");
        WithdrawalsPaid = Meter.CreateCounter<long>("marrowdice.withdrawals.paid", description: "Withdrawals marked paid.");
        WithdrawalsFailed = Meter.CreateCounter<long>("marrowdice.withdrawals.failed", description: "Withdrawals marked failed.");
    }

    /// <summary>Counters for an operator command, which no one collects.</summary>
    public static ServiceMeters Uncollected() =>
        new(new ServiceCollection().AddMetrics().BuildServiceProvider().GetRequiredService<IMeterFactory>());

    public Meter Meter { get; }
    public Counter<long> SignIns { get; }
    public Counter<long> MatchesStarted { get; }
    public Counter<long> MatchesSettled { get; }
    public Counter<long> Inputs { get; }
    public Counter<long> WithdrawalsAsked { get; }
    public Counter<long> WithdrawalsPaid { get; }
    public Counter<long> WithdrawalsFailed { get; }
}

/*
 * Loads the pending withdrawals from WithdrawalBook into Pending on each GET, before the page
 * renders.
 */
using Marrowdice.Server.Withdrawals;

namespace Marrowdice.Server.OperatorConsole.Pages;

public sealed class WithdrawalsModel(WithdrawalBook withdrawals) : OperatorPage
{
    public IReadOnlyList<PendingWithdrawal> Pending { get; private set; } = [];

    public async Task OnGetAsync() => Pending = await withdrawals.PendingAsync();
}

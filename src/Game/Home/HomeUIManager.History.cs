using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    /// <summary>The backend's selector of every withdrawal, whatever its state.</summary>
    public const int AllWithdrawals = 3;

    /// <summary>Opens the list of past cash matches and reads it.</summary>
    public void OpenMatchHistory()
    {
        matchHistoryPanel?.SetActive(true);
        if (RestApiManager.Instance is { } api)
            StartCoroutine(api.getPerformance(matchWonRow, matchLostRow, matchHistoryHolder, noMatchHistory, matchHistoryList));
    }

    /// <summary>Opens the list of past withdrawals and reads it.</summary>
    public void OpenWithdrawHistory()
    {
        withdrawHistoryPanel?.SetActive(true);
        if (RestApiManager.Instance is { } api)
            StartCoroutine(api.getWithdrawTransactions(AllWithdrawals, withdrawPaidRow, withdrawFailedRow, withdrawPendingRow,
                withdrawHistoryHolder, noWithdrawHistory, withdrawHistoryList));
    }
}

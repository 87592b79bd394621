using System.Globalization;
using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>What the failure panel says when the backend gave no reason.</summary>
    public const string WithdrawRefused = "The withdrawal was refused.";

    /// <summary>
    /// Asks for a withdrawal to a UPI address: accepted, the success panel shows the amount and the transaction id and
    /// the profile is read again; refused, the failure panel shows the amount and the backend's reason; not sent
    /// through, nothing shows.
    /// </summary>
    public IEnumerator withdraw(float amount, string upiId, GameObject? successPanel, GameObject? failedPanel, Text? successAmount,
        Text? successTxnId, Text? failedAmount, Text? failedTxnId, Text? failedReason = null) =>
        BackendRequest.Post(StaticStrings.baseURL + "withdraw", [new("amount", Money.Decimal(amount)), new("paymentMethod", upiId)],
            member: true, processingLoadingPanel, "", answer =>
            {
                if (answer.Is("Data Added Successfully"))
                {
                    successPanel?.SetActive(true);
                    SetText(successAmount, Money.Rupees(amount));
                    SetText(successTxnId, LenientJson.MemberText(answer.Data, "transactionId"));
                    if (successTxnId.IsAlive()) successTxnId.GameObject.SetActive(true);
                    StartCoroutine(getProfile());
                    return;
                }
                failedPanel?.SetActive(true);
                SetText(failedAmount, Money.Rupees(amount));
                // The amount alone leaves the player guessing (the fee on top of the balance, the limits, a pending request).
                SetText(failedReason, answer.Message is { Length: > 0 } reason ? reason : WithdrawRefused);
                if (failedTxnId.IsAlive()) failedTxnId.GameObject.SetActive(false);
                Debug.Log(answer.Is("Your Old Request Is Pending") ? "Old request pending" : "Else mai chla gya");
            });

    /// <summary>
    /// Lists past withdrawals under the holder, one row per pending, paid or failed request (rows of any other state are
    /// left out); with none, the no-transaction panel shows instead.
    /// </summary>
    public IEnumerator getWithdrawTransactions(int status, Prefab? success, Prefab? failed, Prefab? pending, Transform? holder,
        GameObject? noTransactionPanel, GameObject? transactionPanel) =>
        BackendRequest.Post(StaticStrings.baseURL + "getwithdrawhistory", [new("status", status.ToString(CultureInfo.InvariantCulture))],
            member: true, processingLoadingPanel, null, HistoryRows("get withdraw history", holder, noTransactionPanel, transactionPanel,
                row => LenientJson.MemberText(row, "active") switch
                {
                    "0" => pending,
                    "1" => success,
                    "2" => failed,
                    _ => null,
                },
                ("createdAt", [0, 2]), ("totalAmount", [0, 5]), ("transactionId", [1, 1])));

    /// <summary>Lists past cash matches under the holder, won and lost rows; with none, the no-history panel shows instead.</summary>
    public IEnumerator getPerformance(Prefab? winPanel, Prefab? losePanel, Transform? holder, GameObject? noHistoryPanel, GameObject? historyPanel) =>
        BackendRequest.Post(StaticStrings.baseURL + "getperfor", [], member: true, processingLoadingPanel, null,
            HistoryRows("performance get successfully", holder, noHistoryPanel, historyPanel,
                row => LenientJson.MemberText(row, "win") == "1" ? winPanel : losePanel,
                ("createdAt", [2]), ("amount", [3])));

    // A history answer: the list or, without rows, the empty note; the old rows give way to one copy per row of the
    // template the row picks (none: the row is left out), whose labels at the given places take the row's members.
    private static Action<BackendAnswer> HistoryRows(string listed, Transform? holder, GameObject? emptyPanel, GameObject? listPanel,
        Func<JsonNode?, Prefab?> templateOf, params (string Member, int[] Place)[] labels) => answer =>
    {
        if (!answer.Is(listed))
        {
            Debug.Log("Else mai chla gya");
            return;
        }
        var rows = LenientJson.Array(answer.Data, "data");
        var hasRows = rows.Count > 0;
        listPanel?.SetActive(hasRows);
        emptyPanel?.SetActive(!hasRows);
        if (!hasRows || holder is not { GameObject.IsDestroyed: false }) return;
        foreach (var old in holder.Children) Destroy(old.GameObject);
        foreach (var row in rows)
        {
            if (templateOf(row) is not { } template) continue;
            var copy = template.Instantiate(holder);
            copy.Transform.SetAsLastSibling();
            foreach (var (member, place) in labels) SetText(ChildPath.Label(copy, place), LenientJson.MemberText(row, member));
        }
    };

    private static void SetText(Text? label, string text)
    {
        if (label.IsAlive()) label.Value = text;
    }
}

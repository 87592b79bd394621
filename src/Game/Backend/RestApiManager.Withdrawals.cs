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
            member: true, processingLoadingPanel, null, answer =>
            {
                if (!answer.Is("get withdraw history"))
                {
                    Debug.Log("Else mai chla gya");
                    return;
                }
                var rows = LenientJson.Array(answer.Data, "data");
                if (!ShowList(rows.Count > 0, holder, noTransactionPanel, transactionPanel)) return;
                foreach (var row in rows)
                {
                    var template = LenientJson.MemberText(row, "active") switch
                    {
                        "0" => pending,
                        "1" => success,
                        "2" => failed,
                        _ => null,
                    };
                    if (template is null) continue;
                    var copy = template.Instantiate(holder);
                    copy.Transform.SetAsLastSibling();
                    SetText(ChildPath.Label(copy, 0, 2), LenientJson.MemberText(row, "createdAt"));
                    SetText(ChildPath.Label(copy, 0, 5), LenientJson.MemberText(row, "totalAmount"));
                    SetText(ChildPath.Label(copy, 1, 1), LenientJson.MemberText(row, "transactionId"));
                }
            });

    /// <summary>Lists past cash matches under the holder, won and lost rows; with none, the no-history panel shows instead.</summary>
    public IEnumerator getPerformance(Prefab? winPanel, Prefab? losePanel, Transform? holder, GameObject? noHistoryPanel, GameObject? historyPanel) =>
        BackendRequest.Post(StaticStrings.baseURL + "getperfor", [], member: true, processingLoadingPanel, null, answer =>
        {
            if (!answer.Is("performance get successfully"))
            {
                Debug.Log("Else mai chla gya");
                return;
            }
            var rows = LenientJson.Array(answer.Data, "data");
            if (!ShowList(rows.Count > 0, holder, noHistoryPanel, historyPanel)) return;
            foreach (var row in rows)
            {
                var template = LenientJson.MemberText(row, "win") == "1" ? winPanel : losePanel;
                if (template is null) continue;
                var copy = template.Instantiate(holder);
                copy.Transform.SetAsLastSibling();
                SetText(ChildPath.Label(copy, 2), LenientJson.MemberText(row, "createdAt"));
                SetText(ChildPath.Label(copy, 3), LenientJson.MemberText(row, "amount"));
            }
        });

    // Shows the list or the empty note; a list with rows is emptied for them. False when there are no rows to add.
    private static bool ShowList(bool hasRows, Transform? holder, GameObject? emptyPanel, GameObject? listPanel)
    {
        listPanel?.SetActive(hasRows);
        emptyPanel?.SetActive(!hasRows);
        if (!hasRows || holder is not { GameObject.IsDestroyed: false }) return false;
        foreach (var old in holder.Children) Destroy(old.GameObject);
        return true;
    }

    private static void SetText(Text? label, string text)
    {
        if (label.IsAlive()) label.Value = text;
    }
}

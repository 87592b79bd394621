using System.Globalization;
using System.Text.Json.Nodes;

namespace Marrowdice.Game.Backend;

public sealed partial class RestApiManager
{
    /// <summary>What the failure panel says when the backend gave no reason.</summary>
    public const string WithdrawRefused = "The withdrawal was refused.";

    /// <summary>
    /// Asks for a withdrawal to a UPI address: accepted, the success panel shows the amount and the transaction id and
    /// <paramref name="accepted"/> runs; refused, the failure panel shows the amount and the backend's reason; not sent
    /// through, nothing shows. Either way the profile is read again afterwards, since the wallet may have changed.
    /// </summary>
    public IEnumerator withdraw(decimal amount, string upiId, GameObject? successPanel, GameObject? failedPanel, Text? successAmount,
        Text? successTxnId, Text? failedAmount, Text? failedTxnId, Text? failedReason = null, Action? accepted = null)
    {
        yield return BackendRequest.Post(StaticStrings.baseURL + "withdraw", [new("amount", Money.Decimal(amount)), new("paymentMethod", upiId)],
            member: true, processingLoadingPanel, "", answer =>
            {
                if (answer.Is("Data Added Successfully"))
                {
                    successPanel?.SetActive(true);
                    SetText(successAmount, Money.Rupees(amount));
                    SetText(successTxnId, LenientJson.MemberText(answer.Data, "transactionId"));
                    if (successTxnId.IsAlive()) successTxnId.GameObject.SetActive(true);
                    accepted?.Invoke();
                    return;
                }
                failedPanel?.SetActive(true);
                SetText(failedAmount, Money.Rupees(amount));
                // The amount alone leaves the player guessing (the fee on top of the balance, the limits, a pending request).
                SetText(failedReason, answer.Message is { Length: > 0 } reason ? reason : WithdrawRefused);
                if (failedTxnId.IsAlive()) failedTxnId.GameObject.SetActive(false);
                Debug.Log(answer.Is("Your Old Request Is Pending") ? "Old request pending" : "Else mai chla gya");
            });
        StartCoroutine(getProfile());
    }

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
                (Member("createdAt"), [0, 2]), (row => MoneyText(LenientJson.MemberMoney(row, "totalAmount")), [0, 5]), (Member("transactionId"), [1, 1])));

    /// <summary>
    /// Lists past cash matches under the holder, won and lost rows, each with its date, its prize, and its place and
    /// entry fee (child 5); with none, the no-history panel shows instead.
    /// </summary>
    public IEnumerator getPerformance(Prefab? winPanel, Prefab? losePanel, Transform? holder, GameObject? noHistoryPanel, GameObject? historyPanel) =>
        BackendRequest.Post(StaticStrings.baseURL + "getperfor", [], member: true, processingLoadingPanel, null,
            HistoryRows("performance get successfully", holder, noHistoryPanel, historyPanel,
                row => LenientJson.MemberText(row, "win") == "1" ? winPanel : losePanel,
                (Member("createdAt"), [2]), (row => MoneyText(LenientJson.MemberMoney(row, "amount")), [3]), (MatchDetails, [5])));

    /// <summary>A past match's place among its seats and its entry fee, as far as the row tells them: "3rd of 4 · entry fee ₹25".</summary>
    private static string MatchDetails(JsonNode? row)
    {
        var place = LenientJson.MemberWithin(row, "position", 1, 4) is { } p ? Ordinal((int)p) : Money.Unknown;
        var seats = LenientJson.MemberWithin(row, "players", 2, 4) is { } s ? ((int)s).ToString(CultureInfo.InvariantCulture) : Money.Unknown;
        return $"{place} of {seats} · entry fee {Money.Rupees(LenientJson.MemberMoney(row, "fee"))}";
    }

    private static string Ordinal(int place) => place + place switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    private static string MoneyText(decimal? amount) => amount is { } known ? Money.Decimal(known) : Money.Unknown;

    private static Func<JsonNode?, string> Member(string member) => row => LenientJson.MemberText(row, member);

    // A history answer: the list or, without rows, the empty note; the old rows give way to one copy per row of the
    // template the row picks (none: the row is left out), whose labels at the given places take the row's texts.
    private static Action<BackendAnswer> HistoryRows(string listed, Transform? holder, GameObject? emptyPanel, GameObject? listPanel,
        Func<JsonNode?, Prefab?> templateOf, params (Func<JsonNode?, string> Text, int[] Place)[] labels) => answer =>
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
            foreach (var (text, place) in labels) SetText(ChildPath.Label(copy, place), text(row));
        }
    };

    private static void SetText(Text? label, string text)
    {
        if (label.IsAlive()) label.Value = text;
    }
}

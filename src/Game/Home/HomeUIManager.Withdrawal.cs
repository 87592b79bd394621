using System.Globalization;
using System.Text.RegularExpressions;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    private static readonly Regex UpiAddress = new(@"^[0-9A-Za-z.-]{2,256}@[A-Za-z]{2,64}\z", RegexOptions.CultureInvariant);

    /// <summary>Bound to edits of the amount: the amount's rules first, then the address's.</summary>
    public void checkIfCanWithdraw()
    {
        if (!AmountUsable()) { SetWithdrawUsable(false); return; }
        SetWithdrawUsable(true);
        if (!UpiUsable()) SetWithdrawUsable(false);
    }

    /// <summary>Bound to edits of the UPI address: the address's rules first, then the amount's.</summary>
    public void verifyUpiCorrect()
    {
        if (!UpiUsable()) { SetWithdrawUsable(false); return; }
        SetWithdrawUsable(true);
        if (!AmountUsable()) SetWithdrawUsable(false);
    }

    /// <summary>True when the whole text has the shape of a UPI address (nothing trimmed, letter case kept).</summary>
    public bool IsUPIFormatCorrect(string upiId) => UpiAddress.IsMatch(upiId);

    /// <summary>Asks for the typed amount to be paid out to the typed address.</summary>
    public void withdrawAmount()
    {
        if (RestApiManager.Instance is not { } api || ReadAmount(TextOf(enterAmountWithdraw)) is not { } amount) return;
        StartCoroutine(api.withdraw(amount, TextOf(enterUpiIdWithdraw), successWithdrawal, failedWithdrawal, successAmount, successTxnId,
            failedAmount, failedTxnId, failedReason));
    }

    // Not empty, within the inclusive limits, and no more than the balance the page shows.
    private bool AmountUsable()
    {
        var text = TextOf(enterAmountWithdraw);
        if (text.Length == 0 || ReadAmount(text) is not { } amount) return false;
        if (amount < minWithdrawal || amount > maxWithdrawal) return false;
        var shown = TextOf(availableAmountWithdraw);
        return ReadAmount(shown.Length > 0 ? shown[1..] : "") is { } balance && amount <= balance;
    }

    private bool UpiUsable()
    {
        var upi = TextOf(enterUpiIdWithdraw);
        if (upi.Length == 0) return false;
        Debug.Log("Empty nhi h");
        if (IsUPIFormatCorrect(upi)) return true;
        Debug.Log("correct nhi h");
        return false;
    }

    private void SetWithdrawUsable(bool usable)
    {
        if (!withdrawButton.IsAlive()) return;
        withdrawButton.Interactable = usable;
        if (withdrawButton.GetComponent<Image>() is { } look) look.Sprite = usable ? withdrawEnableImage : withdrawDisableImage;
    }

    // A decimal number with a dot, whatever the system's number format; a comma, letters or a blank read as nothing.
    private static float? ReadAmount(string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
        && float.IsFinite(value)
            ? value
            : null;

    private static string TextOf(InputField? field) => field.IsAlive() ? field.Value : "";

    private static string TextOf(Text? label) => label.IsAlive() ? label.Value : "";
}

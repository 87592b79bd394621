using System.Globalization;
using System.Text.RegularExpressions;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Home;

public sealed partial class HomeUIManager
{
    // \z, not $: a dollar sign would also match before a final line break.
    private static readonly Regex UpiAddress = new(@"^[0-9A-Za-z.-]{2,256}@[A-Za-z]{2,64}\z", RegexOptions.CultureInvariant);

    /// <summary>Why the withdraw button is grey, under the form; empty while the amount can be withdrawn.</summary>
    public Text? withdrawNote;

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

    /// <summary>
    /// Asks for the typed amount to be paid out to the typed address. The button stays grey while the request runs,
    /// and an accepted request empties the amount, so a second press does not file a second request; whatever the
    /// answer, the profile is read again.
    /// </summary>
    public void withdrawAmount()
    {
        if (RestApiManager.Instance is not { } api || ReadAmount(TextOf(enterAmountWithdraw)) is not { } amount) return;
        StartCoroutine(Withdraw(api, amount));
    }

    private IEnumerator Withdraw(RestApiManager api, decimal amount)
    {
        SetWithdrawUsable(false);
        yield return api.withdraw(amount, TextOf(enterUpiIdWithdraw), successWithdrawal, failedWithdrawal, successAmount, successTxnId,
            failedAmount, failedTxnId, failedReason, accepted: () =>
            {
                if (enterAmountWithdraw.IsAlive()) enterAmountWithdraw.Value = "";
            });
        checkIfCanWithdraw();
    }

    /// <summary>
    /// Why the typed amount cannot be withdrawn: not a number, outside the limits, or more than the withdrawable part of
    /// the wallet; "" for no amount typed yet, none when it can be.
    /// </summary>
    public string? AmountRefusal()
    {
        var text = TextOf(enterAmountWithdraw);
        if (text.Length == 0) return "";
        if (ReadAmount(text) is not { } amount) return "Type the amount in rupees, such as 150 or 150.50.";
        if (maxWithdrawal <= 0) return "The withdrawal limits have not arrived yet.";
        if (amount < minWithdrawal) return $"The least you can withdraw is {Money.Rupees(minWithdrawal)}.";
        if (amount > maxWithdrawal) return $"The most you can withdraw at once is {Money.Rupees(maxWithdrawal)}.";
        if ((RestApiManager.Exists ? RestApiManager.Instance!.playerInfo.withdrawable : null) is not { } withdrawable)
            return "Your withdrawable balance is not known yet.";
        if (amount > withdrawable)
            return $"Only {Money.Rupees(withdrawable)} is withdrawable: promotional credit is not.";
        return null;
    }

    private bool AmountUsable()
    {
        var refusal = AmountRefusal();
        if (withdrawNote.IsAlive()) withdrawNote.Value = refusal ?? "";
        return refusal is null;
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
    private static decimal? ReadAmount(string text) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;

    private static string TextOf(InputField? field) => field.IsAlive() ? field.Value : "";
}

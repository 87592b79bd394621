/*
 * Builds the wallet page: the balance card, the withdrawal form below it and the buttons that open
 * the two histories. Labels, fields and the withdraw button are stored in _home, whose methods
 * check the input and send the withdrawal. Each edit of a field triggers a check there, and both a
 * tap and a submit from either field go through the one button. Amounts show the NotYetRead text
 * until real values are written.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.OnlineHome;

public sealed partial class OnlineHomeSceneBuilder
{
    /// <summary>
    /// Used for the two button pictures as well as the button itself, so the art is drawn at the
    /// size it is shown.
    /// </summary>
    private static readonly Vector2 WithdrawButtonSize = new(640, 140);

    // An amount shown before the profile has been read: unknown, not ₹0.
    private static readonly string NotYetRead = Money.Rupees(null);

    /// <summary>The wallet page: the balance large, the lifetime winnings, the withdrawal form and the two histories.</summary>
    private void WalletContent(Transform page)
    {
        var balance = Cards.Card(page, "BalanceCard", new Vector2(0, 470), new Vector2(1000, 360));
        Cards.Caption(balance, "BalanceCaption", "Wallet balance", new Vector2(0, 120), 800);
        _home.winningAmountWallet = Ui.Label(balance, "WinningAmountWallet", NotYetRead, new Vector2(0, 20), new Vector2(900, 150), 136, Palette.Go, bold: true);
        Ui.Panel(balance, "Rule", new Vector2(0, -80), new Vector2(860, 3), Palette.CardShade).RaycastTarget = false;
        Cards.Caption(balance, "LifetimeCaption", "Lifetime winnings", new Vector2(-160, -130), 500, TextAnchor.Left);
        _home.lifetimeWinningAmountWallet = Ui.Label(balance, "LifetimeWinningAmountWallet", NotYetRead, new Vector2(250, -130), new Vector2(320, 60), 48,
            Palette.Ink, TextAnchor.Right, bold: true);
        // The form spans y from -500 to 260, between the balance card, which ends at 290, and the
        // history buttons, which start at -520.
        WithdrawalForm(Cards.Card(page, "WithdrawCard", new Vector2(0, -120), new Vector2(1000, 760)));
        Button(page, "MatchHistoryButton", "Match history", new Vector2(-250, -580), new Vector2(470, 120), Palette.Accent, _home.OpenMatchHistory, 44);
        Button(page, "WithdrawHistoryButton", "Withdrawals", new Vector2(250, -580), new Vector2(470, 120), Palette.Blue, _home.OpenWithdrawHistory, 44);
    }

    /// <summary>The amount and the UPI address, the limits, and a button whose look says whether it can be used.</summary>
    private void WithdrawalForm(Transform card)
    {
        Cards.Heading(card, "Withdraw to UPI", 310);
        Cards.Caption(card, "AvailableCaption", "Available", new Vector2(-200, 235), 400, TextAnchor.Left);
        _home.availableAmountWithdraw = Ui.Label(card, "AvailableAmountWithdraw", NotYetRead, new Vector2(230, 235), new Vector2(340, 60), 48,
            Palette.Ink, TextAnchor.Right, bold: true);
        _home.minMaxAmountWithdraw = Ui.Label(card, "MinMaxAmountWithdraw", "", new Vector2(0, 170), new Vector2(880, 50), 34, Palette.InkSoft);

        // The limit counts the decimal point too, so 123456.78 just fits.
        _home.enterAmountWithdraw = FormField(card, "EnterAmountWithdraw", "Amount in ₹", 80, ContentType.DecimalNumber, 9);
        _home.enterAmountWithdraw.OnValueChanged.AddListener(_ => _home.checkIfCanWithdraw());
        _home.enterUpiIdWithdraw = FormField(card, "EnterUpiIdWithdraw", "UPI address (name@bank)", -70, ContentType.EmailAddress, 321);
        // Sits in the gap between the address field, which ends at -135, and the button, which
        // starts at -205, so a longer text has one line to fit on.
        _home.withdrawNote = Ui.Label(card, "WithdrawNote", "", new Vector2(0, -172), new Vector2(900, 44), 30, Palette.Red);
        _home.enterUpiIdWithdraw.OnValueChanged.AddListener(_ => _home.verifyUpiCorrect());

        // Both pictures are made once and kept in _home, so a change of state swaps a reference
        // instead of drawing again.
        _home.withdrawEnableImage = OnlineHomeArt.WithdrawEnabled((int)WithdrawButtonSize.X, (int)WithdrawButtonSize.Y);
        _home.withdrawDisableImage = OnlineHomeArt.WithdrawDisabled((int)WithdrawButtonSize.X, (int)WithdrawButtonSize.Y);
        var face = Ui.Picture(card, "WithdrawButton", _home.withdrawDisableImage, new Vector2(0, -275), WithdrawButtonSize);
        // Put together by hand because the background picture is swapped; the button's tint
        // therefore goes to the word and leaves the picture alone.
        var button = face.GameObject.AddComponent<Button>();
        // The face swaps with the state; the word fades with it, so the unusable button reads as such.
        button.TargetGraphic = Ui.Label(face.Transform, "Text", "Withdraw", new Vector2(0, 4), new Vector2(560, 90), 56, Palette.Ink, bold: true);
        button.Colors = new ColorBlock(Color.White, new Color(0.8f, 0.8f, 0.8f), new Color(1, 1, 1, 0.4f));
        // Matches the disabled picture set above. Picture and flag are independent, so code that
        // changes one must change the other, or the button's look contradicts what it does.
        button.Interactable = false;
        button.OnClick.AddListener(_home.withdrawAmount);
        _home.enterAmountWithdraw.OnSubmit.AddListener(_ => button.Press());
        _home.enterUpiIdWithdraw.OnSubmit.AddListener(_ => button.Press());
        _home.withdrawButton = button;
    }

    /// <summary>
    /// Gives both inputs the same look and hands the field back, so that the caller attaches the
    /// check that suits it. Fields 130 high at y 80 and -70 leave a gap of 20.
    /// </summary>
    private static InputField FormField(Transform card, string name, string placeholder, float y, ContentType type, int limit)
    {
        var field = Ui.TextField(card, name, placeholder, new Vector2(0, y), new Vector2(880, 130), 46);
        field.GetComponent<Image>()!.Color = Palette.CardShade;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }
}

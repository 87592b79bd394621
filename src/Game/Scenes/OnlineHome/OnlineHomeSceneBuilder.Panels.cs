/*
 * Builds the overlay panels that report withdrawals and past matches, and hands their parts to the
 * HomeUIManager in _home. WithdrawalResults and Histories each run a shared panel method twice and
 * store the returned tuple in fields of _home. The history rows are stored as prefabs, so the
 * lists hold no rows at build time. Build must call both methods before it gathers the panels into
 * backHideElements, because the fields are unset until then. The OK and close buttons hide a panel
 * without destroying it, so the stored references stay usable.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.Widgets;

namespace Marrowdice.Game.Scenes.OnlineHome;

public sealed partial class OnlineHomeSceneBuilder
{
    /// <summary>
    /// Shared by both kinds of row. At 860 wide a row leaves 20 on each side of the 900 wide list.
    /// </summary>
    private static readonly Vector2 RowSize = new(860, 170);
    /// <summary>
    /// With rows 170 high and a spacing of 20, six rows take 6 * 170 + 5 * 20 = 1120, so six fit in
    /// 1180 before the list has to scroll.
    /// </summary>
    private static readonly Vector2 HistoryListSize = new(900, 1180);

    /// <summary>The two answers a withdrawal can get: accepted with its transaction id, or refused.</summary>
    private void WithdrawalResults()
    {
        (_home.successWithdrawal, _home.successAmount, _home.successTxnId, _) =
            ResultPanel("SuccessWithdrawal", "Withdrawal requested", "It is paid out once it has been checked.", Palette.Go, HomeIcons.Tick);
        (_home.failedWithdrawal, _home.failedAmount, _home.failedTxnId, _home.failedReason) =
            ResultPanel("FailedWithdrawal", "Withdrawal not possible", "", Palette.Red, MatchIcons.Close);
    }

    /// <summary>
    /// The amount and the transaction id start empty and are returned for filling on each answer.
    /// The note is returned too because a refusal writes its reason there; the success panel
    /// discards it, as its sentence is fixed.
    /// </summary>
    private (GameObject Panel, Text Amount, Text TxnId, Text Note) ResultPanel(string name, string title, string note, Color color, Sprite mark)
    {
        var panel = Cards.Scrim(_canvas, name);
        var card = Cards.Card(panel.Transform, "ResultCard", new Vector2(0, 60), new Vector2(900, 760));
        var badge = Ui.Picture(card, "Badge", Shapes.Circle(150), new Vector2(0, 260), new Vector2(150));
        badge.Color = color;
        Ui.Picture(badge.Transform, "Mark", mark, Vector2.Zero, new Vector2(90)).RaycastTarget = false;
        Cards.Heading(card, title, 130);
        var amount = Ui.Label(card, "Amount", "", new Vector2(0, 30), new Vector2(700, 110), 96, color, bold: true);
        var text = Ui.Label(card, "Note", note, new Vector2(0, -80), new Vector2(780, 100), 36, Palette.InkSoft);
        // A long refusal reason breaks into lines at the full font size instead of being squeezed
        // onto one.
        text.Wrap = true;
        text.ShrinkToFit = false;
        var txn = Cards.Caption(card, "TxnId", "", new Vector2(0, -170), 800);
        // The panel is reused for the next answer, so texts from the last one remain until they
        // are overwritten.
        Button(card, "OkButton", "OK", new Vector2(0, -280), new Vector2(360, 120), color, () => panel.GameObject.SetActive(false));
        return (panel.GameObject, amount, txn, text);
    }

    /// <summary>The lists of past matches and past withdrawals, each over a shade with its own close button.</summary>
    private void Histories()
    {
        (_home.matchHistoryPanel, _home.matchHistoryList, _home.noMatchHistory, _home.matchHistoryHolder) =
            HistoryPanel("MatchHistoryPanel", "Match history", "No cash matches yet.");
        // The result word and its colour are baked into the prefab, so each outcome needs its own;
        // whoever adds a row picks the prefab by outcome and fills in the rest.
        _home.matchWonRow = MatchRow("MatchWonRow", "Won", Palette.Go);
        _home.matchLostRow = MatchRow("MatchLostRow", "Lost", Palette.Red);
        (_home.withdrawHistoryPanel, _home.withdrawHistoryList, _home.noWithdrawHistory, _home.withdrawHistoryHolder) =
            HistoryPanel("WithdrawHistoryPanel", "Withdrawals", "No withdrawals yet.");
        // Withdrawals have three states where matches have two, hence a third prefab.
        _home.withdrawPendingRow = WithdrawRow("WithdrawPendingRow", "Pending", Palette.Accent);
        _home.withdrawPaidRow = WithdrawRow("WithdrawPaidRow", "Paid", Palette.Go);
        _home.withdrawFailedRow = WithdrawRow("WithdrawFailedRow", "Failed", Palette.Red);
    }

    /// <summary>
    /// Returns the list and the empty label separately so that one can be shown in place of the
    /// other. Holder is the scroll view's content, the parent that rows must be given to be stacked
    /// and scrolled.
    /// </summary>
    private (GameObject Panel, GameObject List, GameObject Empty, Transform Holder) HistoryPanel(string name, string title, string empty)
    {
        var panel = Cards.Scrim(_canvas, name);
        var card = Cards.Card(panel.Transform, "HistoryCard", new Vector2(0, 0), new Vector2(980, 1500));
        Cards.Heading(card, title, 670);
        CloseButton(card, "Close", new Vector2(410, 670), () => panel.GameObject.SetActive(false));
        // The list spans y from -650 to 530 inside a card that reaches from -750 to 750, which
        // keeps it clear of the heading and close button at 670.
        var list = ScrollViews.View<SmoothScrollRect>(card, "List", new Vector2(0, -60), HistoryListSize, horizontal: false);
        list.Inertia = true;
        // Rows are created at position zero, so this layout is what sets them one below another;
        // without it they would lie on top of each other.
        list.Content!.GameObject.AddComponent<StackLayout>().spacing = 20;
        var none = Ui.Label(card, "Empty", empty, new Vector2(0, 0), new Vector2(800, 80), 48, Palette.InkSoft, bold: true);
        // Hidden at first, so a history that has not been loaded does not claim to be empty.
        none.GameObject.SetActive(false);
        return (panel.GameObject, list.GameObject, none.GameObject, list.Content);
    }

    /// <summary>A round red button with a cross, in a card's corner.</summary>
    private static GameObject CloseButton(Transform card, string name, Vector2 position, Action onClick)
    {
        var close = Cards.CloseButton(card, name, position);
        close.OnClick.AddListener(() => onClick());
        return close.GameObject;
    }

    // Places the backend fills: child 2 the date, child 3 the amount (the prize, after its rupee sign), child 5 the
    // place and the entry fee.
    private static Prefab MatchRow(string name, string result, Color color) => new(name, parent =>
    {
        // Children are found by index, so the order of creation is a contract: Badge 0, Result 1,
        // Date 2, Amount 3, Rupee 4, Details 5. Add new decoration after the last child, or the
        // backend writes into the wrong label.
        var row = Ui.Box(parent!, name, Vector2.Zero, RowSize, Palette.CardShade, 36).Transform;
        Ui.Picture(row, "Badge", Shapes.Circle(90), new Vector2(-350, 0), new Vector2(90)).Color = color;
        Ui.Label(row, "Result", result, new Vector2(-150, 45), new Vector2(260, 56), 44, color, TextAnchor.Left, bold: true);
        Cards.Caption(row, "Date", "", new Vector2(-80, -50), 400, TextAnchor.Left);
        Ui.Label(row, "Amount", "", new Vector2(320, 45), new Vector2(180, 60), 46, Palette.Ink, TextAnchor.Left, bold: true);
        // The sign's box ends at 205 + 25 = 230, just where the amount's box starts at 320 - 90 =
        // 230. Right alignment here and left alignment there keep the two together whatever the
        // amount's length.
        Ui.Label(row, "Rupee", "₹", new Vector2(205, 45), new Vector2(50, 60), 46, Palette.Ink, TextAnchor.Right, bold: true);
        Ui.Label(row, "Details", "", new Vector2(0, -2), new Vector2(560, 40), 32, Palette.Ink, TextAnchor.Left);
        return row.GameObject;
    });

    // Places the backend fills: child 0's child 2 the date, child 0's child 5 the amount, child 1's child 1 the transaction id.
    private static Prefab WithdrawRow(string name, string state, Color color) => new(name, parent =>
    {
        // Two nested groups make the indexes differ from those of a match row: Top is child 0 and
        // Bottom child 1.
        var row = Ui.Box(parent!, name, Vector2.Zero, RowSize, Palette.CardShade, 36).Transform;
        var top = Ui.Child(row, "Top", new Vector2(0, 30), new Vector2(RowSize.X, 100)).Transform;
        Ui.Picture(top, "Badge", Shapes.Circle(70), new Vector2(-360, 0), new Vector2(70)).Color = color;
        Ui.Label(top, "State", state, new Vector2(-180, 0), new Vector2(220, 60), 44, color, TextAnchor.Left, bold: true);
        Cards.Caption(top, "Date", "", new Vector2(40, 0), 260, TextAnchor.Left);
        Ui.Picture(top, "Dot", Shapes.Circle(14), new Vector2(200, 0), new Vector2(14)).Color = Palette.Disabled;
        // Created before the amount, unlike in a match row, which makes the amount child 5 of Top.
        // Swapping these two lines would send the amount into the sign's label.
        Ui.Label(top, "Rupee", "₹", new Vector2(240, 0), new Vector2(40, 60), 44, Palette.Ink, TextAnchor.Right, bold: true);
        Ui.Label(top, "Amount", "", new Vector2(330, 0), new Vector2(140, 60), 44, Palette.Ink, TextAnchor.Left, bold: true);
        var bottom = Ui.Child(row, "Bottom", new Vector2(0, -45), new Vector2(RowSize.X, 60)).Transform;
        Cards.Caption(bottom, "TxnCaption", "Transaction", new Vector2(-260, 0), 300, TextAnchor.Left);
        Cards.Caption(bottom, "TxnId", "", new Vector2(130, 0), 520, TextAnchor.Left);
        return row.GameObject;
    });
}

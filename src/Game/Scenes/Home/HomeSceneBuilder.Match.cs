/*
 * Builds the offline home's play page: a card of seat counts, a card of match kinds with the
 * computer's level below them, and the start button. MatchChoice is the entry and gives each part
 * its card. The parts store their toggle group, seat panels, level row and local caption straight
 * in _home, which also receives the taps. Each toggle is set from HomeUiManager's remembered
 * choice without notifying, and gets its listener only afterwards, so building the page calls none
 * of _home's handlers.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Rules;

namespace Marrowdice.Game.Scenes.Home;

public sealed partial class HomeSceneBuilder
{
    /// <summary>
    /// The index gives the seat count (index + 2: "2P" is 0, "4P" is 2), so a change of order or
    /// length here also changes the seats, the card positions and the panels.
    /// </summary>
    private static readonly string[] SeatToggleNames = ["2P", "3P", "4P"];

    /// <summary>The play page: how many seats (with a panel per choice), which kind of match, and the start button.</summary>
    private void MatchChoice(Transform page)
    {
        SeatChoice(Cards.Card(page, "Players", new Vector2(0, 330), new Vector2(960, 500)));
        ModeChoice(Cards.Card(page, "Mode", new Vector2(0, -190), new Vector2(960, 440)));
        var play = Ui.Button(page, "StartButton", "PLAY", new Vector2(0, -515), new Vector2(640, 170), Palette.Go, Palette.OnDark, 84);
        play.OnClick.AddListener(_home.StartGame);
    }

    private void SeatChoice(Transform card)
    {
        Cards.Heading(card, "How many players?", 190);
        var group = card.GameObject.AddComponent<ToggleGroup>();
        _home._ToggleGroup = group;
        for (var i = 0; i < SeatToggleNames.Length; i++)
        {
            var seats = i + 2;
            // Centres fall at x = -300, 0 and 300; cards 260 wide leave gaps of 40.
            var toggle = Choices.Card(card, SeatToggleNames[i], new Vector2((i - 1) * 300, 70), new Vector2(260, 130), group, (face, chosen) =>
            {
                Ui.Label(face, "Count", seats.ToString(), new Vector2(-50, 0), new Vector2(90, 100), 76, Choices.Ink(chosen), bold: true);
                Ui.Label(face, "Players", "players", new Vector2(40, -4), new Vector2(130, 50), 34, Choices.Ink(chosen));
            });
            // The count last chosen (two until the player picks another) shows chosen, with its panel.
            toggle.SetIsOnWithoutNotify(seats == HomeUiManager.RememberedSeats);
            // The new value is ignored, so getToggle runs when a toggle goes off as well as on,
            // unlike the mode and level listeners.
            toggle.OnValueChanged.AddListener(_ => _home.getToggle());
            // Panels join the list in toggle order, so entry i belongs to i + 2 seats.
            _home._activeLayout.Add(SeatLayout(card, seats));
        }
    }

    /// <summary>The seats of a match of that size, as their pawns, with the colours named.</summary>
    private static GameObject SeatLayout(Transform card, int seats)
    {
        var panel = Ui.Box(card, $"Layout{seats}", new Vector2(0, -120), new Vector2(880, 230), Palette.CardShade.WithAlpha(0.55f), 40);
        // The colours are those of an offline match (cashMatch false), in the order SeatsInPlay
        // gives the seats; pawns and caption both follow that order.
        var colours = GameManager.SeatsInPlay(seats).Select(s => SeatColors.Of(s, cashMatch: false)).ToArray();
        for (var i = 0; i < colours.Length; i++)
        {
            // Centres the row whatever its length: two pawns stand at -75 and 75, four at -225,
            // -75, 75 and 225.
            var x = (i - (colours.Length - 1) / 2f) * 150;
            Ui.Picture(panel.Transform, $"Pawn {colours[i]}", PieceArt.Pawn(colours[i]), new Vector2(x, 28),
                new Vector2(PieceArt.PawnWidth, PieceArt.PawnHeight) * 1.2f).RaycastTarget = false;
        }
        // Two seats read as "A vs B" and three as "A, B, C"; four get a fixed phrase instead of a
        // list.
        var caption = seats == 4 ? "All four colours" : string.Join(seats == 2 ? " vs " : ", ", colours.Select(c => c.ToString()));
        Ui.Label(panel.Transform, "Caption", caption, new Vector2(0, -80), new Vector2(820, 50), 36, Palette.InkSoft, bold: true);
        // Compares with the same remembered count as the toggles, so the panel that starts visible
        // matches the chosen card.
        panel.GameObject.SetActive(seats == HomeUiManager.RememberedSeats);
        return panel.GameObject;
    }

    /// <summary>
    /// Both mode cards join one toggle group, so they are alternatives; bots tells each card which
    /// remembered kind it stands for.
    /// </summary>
    private void ModeChoice(Transform card)
    {
        Cards.Heading(card, "How do you want to play?", 165);
        var group = card.GameObject.AddComponent<ToggleGroup>();
        ModeCard(card, group, "LocalMode", "Pass & Play", HomeIcons.People, -225, bots: false, _home.LocalGame);
        ModeCard(card, group, "ComputerMode", "Vs Computer", HomeIcons.Robot, 225, bots: true, _home.ComputerGame);
        LevelChoice(card);
    }

    // Under the mode cards, while the match is against the computer: how well it plays; otherwise a word on the other kind.
    private void LevelChoice(Transform card)
    {
        // The row shares its centre (0, -158) with the local caption below, so the two must not
        // show together. Neither is hidden here; _home gets both objects. The row's top edge at
        // -108 just clears the mode cards, which end at -105.
        var row = Ui.Box(card, "LevelChoice", new Vector2(0, -158), new Vector2(880, 100), Palette.CardShade.WithAlpha(0.55f), 30);
        Ui.Label(row.Transform, "LevelCaption", "Computer", new Vector2(-255, 0), new Vector2(330, 60), 40, Palette.InkSoft, bold: true);
        // The levels have a group of their own on the row; in the card's group, picking a level
        // would compete with the chosen mode.
        var group = row.GameObject.AddComponent<ToggleGroup>();
        foreach (var (level, x) in new[] { (ComputerLevel.Easy, 90f), (ComputerLevel.Hard, 320f) })
        {
            var toggle = Choices.Card(row.Transform, $"{level}Level", new Vector2(x, 0), new Vector2(210, 76), group, (face, chosen) =>
                Ui.Label(face, "Label", level.ToString(), Vector2.Zero, new Vector2(200, 56), 40, Choices.Ink(chosen), bold: true), radius: 28);
            toggle.SetIsOnWithoutNotify(HomeUiManager.RememberedLevel == level);
            // Acts only on a switch to on; without the test, the level being left would also be
            // passed to ChangeLevel.
            toggle.OnValueChanged.AddListener(on => { if (on) _home.ChangeLevel(level); });
        }
        _home._levelChoice = row.GameObject;
        _home._localCaption = Ui.Label(card, "LocalCaption", "Take turns on this device", new Vector2(0, -158), new Vector2(880, 60), 38,
            Palette.InkSoft, bold: true).GameObject;
    }

    /// <summary>
    /// The bots flag only decides whether the card starts chosen; what a tap does comes entirely
    /// from choose, so the two arguments must describe the same kind of match.
    /// </summary>
    private static void ModeCard(Transform card, ToggleGroup group, string name, string label, Sprite icon, float x, bool bots, Action choose)
    {
        var toggle = Choices.Card(card, name, new Vector2(x, 0), new Vector2(420, 210), group, (face, chosen) =>
        {
            Choices.Icon(face, icon, new Vector2(0, 28), 112, Choices.IconTint(chosen));
            Ui.Label(face, "Label", label, new Vector2(0, -68), new Vector2(380, 56), 44, Choices.Ink(chosen), bold: true);
        });
        // The card of the kind of match last chosen (or now configured) is shown chosen.
        toggle.SetIsOnWithoutNotify(HomeUiManager.RememberedBots == bots);
        toggle.OnValueChanged.AddListener(on => { if (on) choose(); });
    }
}

using Marrowdice.Game.Backend;
using Marrowdice.Game.Art;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Matches;

/// <summary>Builds the match's panels: the loading cover with its bar, the results, and the menu with its switches.</summary>
internal static class PanelsBuilder
{
    private const float RowPitch = 150;
    private const float SpeedRowHeight = 120;

    /// <summary>The cover shown while the match loads; returns the panel and its bar.</summary>
    public static (GameObject Panel, Image Bar) Loading(Transform canvas, string caption)
    {
        var panel = Ui.Background(canvas, "LoadingPanel");
        Ui.Picture(panel.Transform, "Logo", DiceArt.Faces[5], new Vector2(-70, 330), new Vector2(260)).Transform.LocalRotation = 12;
        Ui.Picture(panel.Transform, "LogoPawn", PieceArt.Pawn(Board.PieceColor.Red), new Vector2(120, 300), new Vector2(150, 192));
        Ui.Label(panel.Transform, "Title", "Marrowdice", new Vector2(0, 60), new Vector2(900, 140), 120, Palette.OnDark, bold: true).Shadow = Palette.Shadow;
        Ui.Label(panel.Transform, "Caption", caption, new Vector2(0, -50), new Vector2(900, 70), 50, Palette.Yellow, bold: true);
        Ui.Box(panel.Transform, "Track", new Vector2(0, -380), new Vector2(720, 48), Palette.Ink.WithAlpha(0.6f), 24);
        // The bar shares the track's centre and is 20 narrower and 16 lower, which leaves a rim of
        // 10 units at the ends and 8 above and below. It has to come after the track to lie on top
        // of it.
        var bar = Ui.Box(panel.Transform, "Bar", new Vector2(0, -380), new Vector2(700, 32), Palette.Yellow, 16);
        bar.FillMethod = FillMethod.Horizontal;
        // Starts empty; the caller moves it through the returned image, where 1 is the full 700
        // units.
        bar.FillAmount = 0;
        Ui.Label(panel.Transform, "Loading", "Loading...", new Vector2(0, -460), new Vector2(600, 60), 40, Palette.OnDark);
        return (panel.GameObject, bar);
    }

    /// <summary>The results: one row per rank (shown when filled), with the way home and a rematch.</summary>
    public static (GameObject Panel, Transform Rows) Results(Transform canvas, UIManager ui)
    {
        var panel = ResultsCard(canvas, new Vector2(0, 70), new Vector2(880, 1160));
        var rows = Ui.Child(panel.Transform, "Contestants", new Vector2(0, 60), new Vector2(760, 600));
        // The rows of the seats in play stand in the middle of the card.
        var top = (GameManager.SeatsInPlay(GameManager.GameType).Length - 1) * RowPitch / 2;
        // Four rows are built whatever the seat count, but only the seats in play are centred.
        // With four seats top is 225 and the rows lie at 225, 75, -75 and -225; with two it is 75,
        // so ranks 1 and 2 lie at 75 and -75 and the hidden spare rows fall below them.
        for (var rank = 0; rank < 4; rank++)
        {
            var row = Ui.Box(rows.Transform, $"Rank {rank + 1}", new Vector2(0, top - rank * RowPitch), new Vector2(760, 130),
                rank == 0 ? Palette.Yellow.WithAlpha(0.25f) : Palette.CardShade, 40);
            Badge(row.Transform, rank, new Vector2(-300, 0));
            var avatar = Ui.Picture(row.Transform, "Avatar", Avatars.At(0), new Vector2(-180, 0), new Vector2(104));
            var name = Ui.NameLabel(row.Transform, "Name", "", new Vector2(90, 0), new Vector2(420, 70), 48, Palette.Ink, TextAnchor.Left, bold: true);
            // The avatar and the empty name are placeholders; the SeatPanel holds the references
            // through which a row is filled once the ranking is known.
            var seat = row.GameObject.AddComponent<SeatPanel>();
            seat.avatar = avatar;
            seat.nameLabel = name;
            row.GameObject.SetActive(false);
        }
        Ui.Button(panel.Transform, "Home", "Home", new Vector2(-200, -370), new Vector2(340, 130), Palette.Accent, Palette.OnDark)
            .OnClick.AddListener(ui.QuitGame);
        Ui.Button(panel.Transform, "PlayAgain", "Play again", new Vector2(200, -370), new Vector2(340, 130), Palette.Go, Palette.OnDark)
            .OnClick.AddListener(ui.RestartGame);
        return (panel.GameObject, rows.Transform);
    }

    /// <summary>The results' shaded screen (hidden) and card with the trophy and the title.</summary>
    public static Image ResultsCard(Transform canvas, Vector2 centre, Vector2 size)
    {
        var panel = Cards.Scrim(canvas, "GameOverPanel");
        Ui.Box(panel.Transform, "Shadow", centre - new Vector2(0, 8), size, Palette.Shadow, 60);
        Ui.Box(panel.Transform, "Card", centre, size, Palette.Card, 60);
        // The upper edge of the card, with y growing upwards. For the results' centre of 70 and
        // height of 1160 it is 650, which puts the trophy at 560 and the title at 410, so both
        // follow the card when its size changes.
        var top = centre.Y + size.Y / 2;
        Ui.Picture(panel.Transform, "Trophy", MatchIcons.Trophy, new Vector2(0, top - 90), new Vector2(200));
        Ui.Label(panel.Transform, "Title", "Results", new Vector2(0, top - 240), new Vector2(700, 100), 80, Palette.Ink, bold: true);
        return panel;
    }

    /// <summary>A rank's round badge: gold, silver, bronze, then plain, with the place's number.</summary>
    public static void Badge(Transform row, int rank, Vector2 at)
    {
        var badge = Ui.Picture(row, "Badge", Shapes.Circle(84), at, new Vector2(84));
        // Rank counts from 0 and is capped at the last colour, so rank 3 and anything beyond it
        // get the plain one; a negative rank would fall outside the array.
        badge.Color = Medals[Math.Min(rank, Medals.Length - 1)];
        Ui.Label(badge.Transform, "Number", (rank + 1).ToString(), Vector2.Zero, new Vector2(80), 48, Palette.Ink, bold: true);
    }

    private static readonly Color[] Medals = [Palette.Yellow, Color.Hex("#C9CED8"), Color.Hex("#E09A5B"), Palette.Disabled];

    /// <summary>
    /// The menu button and its panel: the sound switch, the vibration switch where the device has haptics, the
    /// colour-blind marks' switch, the game speed (offline matches), this match's dice, restart (computer match) and
    /// quit, which first asks whether to leave; returns the menu button.
    /// </summary>
    public static Button Menu(Transform canvas, UIManager ui, bool canRestart, bool offline)
    {
        var open = Ui.IconButton(canvas, "MenuButton", Shapes.Circle(116), new Vector2(-452, 860), new Vector2(116), Palette.Ink.WithAlpha(0.55f));
        Ui.Picture(open.Transform, "Icon", MatchIcons.Menu, Vector2.Zero, new Vector2(80)).RaycastTarget = false;
        var panel = Cards.Scrim(canvas, "MenuPanel");
        // A switch that could never be felt is not offered; the card fits the rows there are.
        var haptics = World.Current.Platform.Haptics.IsSupported;
        const float top = 490, soundY = 230, switchPitch = 140, buttonPitch = 160;
        var marksY = soundY - (haptics ? 2 : 1) * switchPitch;
        var speedY = marksY - switchPitch;
        var diceY = (offline ? speedY - SpeedRowHeight : marksY) - 180;
        var restartY = diceY - buttonPitch;
        var quitY = restartY - (canRestart ? buttonPitch : 0);
        var bottom = quitY - 110;
        Ui.Box(panel.Transform, "Card", new Vector2(0, (top + bottom) / 2), new Vector2(760, top - bottom), Palette.Card, 60);
        Ui.Label(panel.Transform, "Title", "Menu", new Vector2(0, 390), new Vector2(500, 100), 72, Palette.Ink, bold: true);
        var close = CloseButton(panel.Transform, new Vector2(300, 400));
        ui.soundOnOff = SwitchRow(panel.Transform, "Sound", new Vector2(0, soundY), ui.soundTurnOnOff);
        if (haptics) ui.vibrationOnOff = SwitchRow(panel.Transform, "Vibration", new Vector2(0, soundY - switchPitch), ui.vibrationTurnOnOff);
        ui.marksOnOff = SwitchRow(panel.Transform, "Shapes", new Vector2(0, marksY), ui.marksTurnOnOff);
        if (offline) SpeedRow(panel.Transform, speedY);
        var dice = DicePanelBuilder.Build(canvas);
        Ui.Button(panel.Transform, "DiceCounts", "Dice", new Vector2(0, diceY), new Vector2(520, 130), Palette.Blue, Palette.OnDark)
            .OnClick.AddListener(() =>
            {
                panel.GameObject.SetActive(false);
                dice();
            });
        if (canRestart)
            Ui.Button(panel.Transform, "Restart", "Restart", new Vector2(0, restartY), new Vector2(520, 130), Palette.Go, Palette.OnDark)
                .OnClick.AddListener(ui.RestartGame);
        var leave = LeaveQuestion(canvas, ui);
        Ui.Button(panel.Transform, "Quit", "Quit", new Vector2(0, quitY), new Vector2(520, 130), Palette.Accent, Palette.OnDark)
            .OnClick.AddListener(() =>
            {
                panel.GameObject.SetActive(false);
                ui.AskToLeave();
            });
        ui.leavePanel = leave;
        open.OnClick.AddListener(() => panel.GameObject.SetActive(true));
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        return open;
    }

    /// <summary>A panel's round red close button; Escape presses it.</summary>
    public static Button CloseButton(Transform panel, Vector2 at)
    {
        var close = Cards.CloseButton(panel, "Close", at);
        close.IsCancel = true;
        return close;
    }

    /// <summary>"Leave the match?" with its two answers; a cash match says what leaving costs.</summary>
    private static GameObject LeaveQuestion(Transform canvas, UIManager ui)
    {
        var panel = Cards.Scrim(canvas, "LeavePanel");
        Ui.Box(panel.Transform, "Card", new Vector2(0, 40), new Vector2(820, 620), Palette.Card, 60);
        Ui.Picture(panel.Transform, "Icon", Icons.Warning(140), new Vector2(0, 250), new Vector2(140)).RaycastTarget = false;
        Ui.Label(panel.Transform, "Question", "Leave the match?", new Vector2(0, 120), new Vector2(760, 100), 68, Palette.Ink, bold: true);
        // The wording is fixed when the panel is built; a later change of the mode or the pool
        // value does not reach this label.
        var cost = GameManager.onlineMultiPlay
            ? $"You lose your {Money.Rupees(GameManager.PoolValue)} entry fee and the match counts as lost."
            : "The match ends here.";
        var line = Ui.Label(panel.Transform, "Cost", cost, new Vector2(0, 10), new Vector2(700, 120), 40, Palette.InkSoft);
        line.Wrap = true;
        var stay = Ui.Button(panel.Transform, "Stay", "Stay", new Vector2(-190, -140), new Vector2(330, 130), Palette.Go, Palette.OnDark);
        var leave = Ui.Button(panel.Transform, "Leave", "Leave", new Vector2(190, -140), new Vector2(330, 130), Palette.Red, Palette.OnDark);
        stay.IsCancel = true;
        stay.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        // Only this answer ends the match; staying merely hides the panel and leaves the game as
        // it was.
        leave.OnClick.AddListener(() =>
        {
            panel.GameObject.SetActive(false);
            ui.QuitGame();
        });
        return panel.GameObject;
    }

    // "Game speed" over its three choices, the stored one chosen; a choice is stored at once and the match takes it
    // up from its next step, roll or pause.
    private static void SpeedRow(Transform parent, float y)
    {
        Ui.Label(parent, "SpeedLabel", "Game speed", new Vector2(-120, y), new Vector2(360, 80), 52, Palette.Ink, TextAnchor.Left, bold: true);
        var row = Ui.Child(parent, "SpeedChoice", new Vector2(0, y - SpeedRowHeight), new Vector2(680, 100));
        var group = row.AddComponent<ToggleGroup>();
        foreach (var speed in Enum.GetValues<GameSpeed>())
        {
            var factor = Pace.FactorOf(speed).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "×";
            var toggle = Choices.Card(row.Transform, $"{speed}Speed", new Vector2(((int)speed - 1) * 220, 0), new Vector2(200, 100), group, (face, chosen) =>
            {
                Ui.Label(face, "Label", speed.ToString(), new Vector2(0, 16), new Vector2(200, 50), 38, Choices.Ink(chosen), bold: true);
                Ui.Label(face, "Factor", factor, new Vector2(0, -26), new Vector2(200, 36), 30, chosen ? Palette.OnDark : Palette.InkSoft);
            }, radius: 28);
            toggle.SetIsOnWithoutNotify(Pace.Stored == speed);
            toggle.OnValueChanged.AddListener(on => { if (on) Pace.Store(speed); });
        }
    }

    // A label and a two-state switch; entry 0 is shown while the setting is on, entry 1 while it is off.
    private static GameObject[] SwitchRow(Transform parent, string label, Vector2 at, Action onTap)
    {
        Ui.Label(parent, $"{label}Label", label, at + new Vector2(-120, 0), new Vector2(360, 80), 52, Palette.Ink, TextAnchor.Left, bold: true);
        var track = Ui.Child(parent, $"{label}Switch", at + new Vector2(200, 0), new Vector2(150, 80));
        // The clear image draws nothing but gives the button a surface of 150 by 80 to be tapped
        // on.
        track.AddComponent<Image>().Color = Color.Clear;
        track.AddComponent<Button>().OnClick.AddListener(onTap);
        // Both states lie on the same spot and both leave here active, so the holder of the array
        // has to show one and hide the other. The order in the array is the contract: on first,
        // off second.
        return [Indicator(track.Transform, "On", Palette.Go, 35), Indicator(track.Transform, "Off", Palette.Disabled, -35)];
    }

    private static GameObject Indicator(Transform track, string name, Color color, float knob)
    {
        var box = Ui.Box(track, name, Vector2.Zero, new Vector2(150, 80), color, 40);
        // Neither the box nor its knob takes taps, so a tap anywhere on the switch reaches the
        // track's button whichever state is showing.
        box.RaycastTarget = false;
        // The knob is 64 wide in a box of 150, so an offset of 35 either way leaves 8 units to the
        // rounded end.
        Ui.Picture(box.Transform, "Knob", Shapes.Circle(64), new Vector2(knob, 0), new Vector2(64)).RaycastTarget = false;
        return box.GameObject;
    }
}

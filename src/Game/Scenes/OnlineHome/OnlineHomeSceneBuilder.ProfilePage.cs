/*
 * Builds the profile page and the two overlays opened from it, the dice counts and the name
 * editor. ProfileContent lays out three cards and stores the labels and pictures to be updated in
 * _home. The overlays hang on the canvas instead of the page, so they do not move with a swipe.
 * Build runs NameEditor after ProfileContent; this works because the edit button calls
 * OpenNameEditor on a tap, when the editor's fields have been set. Avatar taps, name changes and
 * saving are passed on to _home.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.OnlineHome;

public sealed partial class OnlineHomeSceneBuilder
{
    /// <summary>
    /// Sets both the wrapping and the centring of the avatar grid, so a change moves every button.
    /// </summary>
    private const int AvatarColumns = 4;

    /// <summary>
    /// The profile page: avatar, name and account with the name editor's button and the dice button, the
    /// statistics, the avatar choice.
    /// </summary>
    private void ProfileContent(Transform page)
    {
        // The three cards share a page 1320 high: this one spans y 290 to 650, the statistics -50
        // to 250 and the avatars -660 to -110. The last touches the page's lower edge, so there is
        // no room to grow downwards.
        var card = Cards.Card(page, "ProfileCard", new Vector2(0, 470), new Vector2(1000, 360));
        Ui.Picture(card, "ProfileRing", Shapes.Circle(250), new Vector2(-320, 0), new Vector2(250)).Color = Palette.Accent;
        // The picture is 226 wide on a ring of 250, which leaves a rim of 12 all round. The first
        // avatar stands in until another is set through _home.
        _home.avatarProfile = Ui.Picture(card, "AvatarProfile", Avatars.At(0), new Vector2(-320, 0), new Vector2(226));
        _home.nameProfile = Ui.NameLabel(card, "NameProfile", "", new Vector2(150, 90), new Vector2(580, 90), 64, Palette.Ink, TextAnchor.Left, bold: true);
        _home.emailProfile = Ui.Label(card, "EmailProfile", "", new Vector2(150, 20), new Vector2(580, 50), 36, Palette.InkSoft, TextAnchor.Left);
        Button(card, "EditNameButton", "Change name", new Vector2(110, -90), new Vector2(420, 110), Palette.Accent, OpenNameEditor, 42);
        // Built once here and captured by the button below, so each tap shows the same panel.
        var dice = DiceOverlay();
        Ui.IconButton(card, "DiceButton", DiceArt.Faces[5], new Vector2(400, -90), new Vector2(110)).OnClick.AddListener(() => dice.SetActive(true));
        Statistics(Cards.Card(page, "StatsCard", new Vector2(0, 100), new Vector2(1000, 300)));
        AvatarChoice(Cards.Card(page, "AvatarCard", new Vector2(0, -385), new Vector2(1000, 550)));
    }

    // The lifetime counts of the player's own rolls in cash matches, over a shade, with their verdict.
    private GameObject DiceOverlay()
    {
        var panel = Cards.Scrim(_canvas, "DicePanel");
        DiceCard.Build(panel.Transform, Vector2.Zero, cashMatches: true);
        // Derived from the card's size, so the button stays in the upper right corner if DiceCard
        // changes.
        Cards.CloseButton(panel.Transform, "Close", new Vector2(DiceCard.Size.X / 2 - 50, DiceCard.Size.Y / 2 - 20))
            .OnClick.AddListener(() => panel.GameObject.SetActive(false));
        return panel.GameObject;
    }

    /// <summary>
    /// Two groups fill the same area of the card, the counts and the invitation to play. Both are
    /// stored in _home and must be switched as a pair, or they overlap.
    /// </summary>
    private void Statistics(Transform card)
    {
        var played = Ui.Child(card, "GamesPlayed", Vector2.Zero, card.Size).Transform;
        _home.GamesPlayed = played.GameObject;
        _home.totalGamesPlayedProfile = StatBox(played, "TotalGamesPlayedProfile", "Games played", -245, Palette.Blue);
        _home.totalGamesWonProfile = StatBox(played, "TotalGamesWonProfile", "Games won", 245, Palette.Go);
        var none = Ui.Child(card, "NoGamesPlayed", Vector2.Zero, card.Size).Transform;
        _home.noGamesPlayed = none.GameObject;
        Choices.Icon(none, MatchIcons.Trophy, new Vector2(-340, 0), 170, Color.White);
        var note = Ui.Label(none, "Note", "No matches yet. Pick a slot on the home page and play your first cash match!",
            new Vector2(110, 0), new Vector2(660, 200), 42, Palette.Ink);
        note.Wrap = true;
        note.ShrinkToFit = false;
        none.GameObject.SetActive(false);
    }

    /// <summary>
    /// The returned number label takes the plain name and its box the name with "Box" added. Boxes
    /// 440 wide at -245 and 245 leave a gap of 50 between them.
    /// </summary>
    private static Text StatBox(Transform parent, string name, string caption, float x, Color color)
    {
        var box = Ui.Box(parent, name + "Box", new Vector2(x, 0), new Vector2(440, 240), color.WithAlpha(0.14f), 36).Transform;
        Cards.Caption(box, "Caption", caption, new Vector2(0, 70), 400);
        return Ui.Label(box, name, "0", new Vector2(0, -25), new Vector2(400, 120), 100, color, bold: true);
    }

    /// <summary>Every avatar picture as a button that makes it the player's avatar.</summary>
    private void AvatarChoice(Transform card)
    {
        Cards.Heading(card, "Choose your avatar", 215);
        for (var i = 0; i < Avatars.All.Count; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy every button
            // would pass the final count instead of its own index.
            var index = i;
            var (row, column) = (i / AvatarColumns, i % AvatarColumns);
            // Columns are centred around 1.5: avatar 5 is row 1, column 1, so x = (1 - 1.5) * 220
            // = -110 and y = 55 - 200 = -145. A third row would be centred at -345, below the
            // card's edge at -275, so more than eight avatars need a new layout.
            var position = new Vector2((column - (AvatarColumns - 1) / 2f) * 220, 55 - row * 200);
            Ui.IconButton(card, $"Avatar {i}", Avatars.At(i), position, new Vector2(180, 180))
                .OnClick.AddListener(() => _home.Avtar_References(index));
        }
    }

    private void OpenNameEditor()
    {
        _home.globalVolume?.SetActive(true);
        _home.editPanel?.SetActive(true);
        if (_home.editInputName is not { } field) return;
        // Each opening starts from the name on the profile card, which also discards text left by
        // a cancelled edit.
        field.Value = _home.nameProfile?.Value ?? "";
        field.ActivateInputField();
        // Called directly so that the save button's state is right even if setting the field
        // reports no change.
        _home.checkIfCanChangeName();
    }

    /// <summary>The name editor over a shade: the name field, the account, the save button that the name rule drives.</summary>
    private void NameEditor()
    {
        // The shade is created before the panel so that the panel lies over it. They are separate
        // objects, and opening and cancelling must switch both.
        _home.globalVolume = Cards.Scrim(_canvas, "GlobalVolume").GameObject;
        var panel = Ui.Child(_canvas, "EditPanel", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var card = Cards.Card(panel.Transform, "EditCard", new Vector2(0, 120), new Vector2(940, 700));
        Cards.Heading(card, "Change your name", 260);
        _home.editEmail = Cards.Caption(card, "EditEmail", "", new Vector2(0, 180), 860);
        var field = Ui.TextField(card, "EditInputName", "Your name", new Vector2(0, 50), new Vector2(820, 140), 54);
        field.GetComponent<Image>()!.Color = Palette.CardShade;
        field.ContentType = ContentType.Name;
        field.CharacterLimit = 20;
        field.OnValueChanged.AddListener(_ => _home.checkIfCanChangeName());
        _home.editInputName = field;
        var save = Button(card, "EditSaveButton", "Save", new Vector2(200, -170), new Vector2(360, 140), Palette.Go, _home.updatePlayerName, 56);
        save.Colors = new ColorBlock(Color.White, new Color(0.85f, 0.85f, 0.85f), new Color(0.55f, 0.55f, 0.6f, 0.55f));
        // Starts unusable; the name check runs on every change of the field and on opening.
        save.Interactable = false;
        // Submitting from the keyboard goes through the button, so it takes the same path as a
        // tap.
        field.OnSubmit.AddListener(_ => save.Press());
        _home.editSaveButton = save;
        Button(card, "EditCancelButton", "Cancel", new Vector2(-200, -170), new Vector2(360, 140), Palette.Disabled, () =>
        {
            panel.SetActive(false);
            _home.globalVolume.SetActive(false);
        }, 56);
        panel.SetActive(false);
        _home.editPanel = panel;
    }
}

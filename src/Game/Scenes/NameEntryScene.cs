/*
 * Builds the name screen: a branded canvas, a card with the text field and the button, and a
 * LoginManager that receives both and handles the entered name.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Scenes;

/// <summary>"LoginScene": the offline player's name, with a button that is usable once the name is not empty.</summary>
public static class NameEntryScene
{
    private static readonly ColorBlock ButtonTints = new(Color.White, new Color(0.85f, 0.85f, 0.85f), new Color(0.55f, 0.55f, 0.6f, 0.55f));

    public static void Build()
    {
        var (canvas, _) = Brand.Screen("Brand", 600, 260, 110);

        var card = Ui.Box(canvas, "Card", new Vector2(0, -110), new Vector2(900, 760), Palette.Card, 48).Transform;
        Ui.Label(card, "Heading", "What's your name?", new Vector2(0, 270), new Vector2(800, 90), 66, Palette.Ink, bold: true);
        Ui.Label(card, "Hint", "It shows on your seat at the board.", new Vector2(0, 180), new Vector2(780, 60), 40, Palette.InkSoft);
        var field = Ui.TextField(card, "NameField", "Your name", new Vector2(0, 30), new Vector2(760, 140), 54);
        // The field stops at the same limit that governs the stored name, so a longer one cannot
        // be typed.
        field.CharacterLimit = StoredSettingLimits.Name;
        field.GetComponent<Image>()!.Color = Palette.CardShade;
        var button = Ui.Button(card, "EnterName", "Let's play", new Vector2(0, -200), new Vector2(760, 160), Palette.Go, Palette.OnDark, 60);
        button.Colors = ButtonTints;
        // The name starts empty, so the first frame already shows the button unusable.
        button.Interactable = false;

        var manager = new GameObject("LoginManager").AddComponent<LoginManager>();
        manager.inputField = field;
        manager.loginButton = button;
        // The manager gets the shared loading overlay instead of a panel of this scene.
        manager.processingLoadingPanel = Overlays.Loading;
        button.OnClick.AddListener(manager.EnterName);
        // Submitting from the keyboard presses the button rather than calling EnterName, so both
        // ways go through the same button and its listener.
        field.OnSubmit.AddListener(_ => button.Press());
    }
}

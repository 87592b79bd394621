using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Scenes;

/// <summary>
/// "Login_Scene": the way to offline play, the place of the account-provider button and the terms link, over
/// the device sign-in of a first run.
/// </summary>
public static class SignInScene
{
    public static void Build()
    {
        var (canvas, _) = Brand.Screen("Brand", 560, 300, 120);
        var manager = new GameObject("LoginNumberManager").AddComponent<LoginNumberManager>();
        manager.processingLoadingPanel = Overlays.Loading;

        var card = Ui.Box(canvas, "Card", new Vector2(0, -150), new Vector2(900, 620), Palette.Card, 48).Transform;
        Ui.Label(card, "Heading", "Welcome!", new Vector2(0, 210), new Vector2(800, 90), 72, Palette.Ink, bold: true);
        var note = Ui.Label(card, "Note", "Play against the computer or pass the board around with friends. No account needed.",
            new Vector2(0, 70), new Vector2(760, 150), 42, Palette.InkSoft);
        note.Wrap = true;
        note.ShrinkToFit = false;
        var play = Ui.Button(card, "PlayOffline", "Play offline", new Vector2(0, -150), new Vector2(760, 160), Palette.Go, Palette.OnDark, 60);
        play.OnClick.AddListener(manager.PlayOffline);

        // The account-provider sign-in puts its button here.
        Ui.Child(canvas, "AccountSignIn", new Vector2(0, -580), new Vector2(760, 150));

        Ui.Label(canvas, "TermsNote", "By playing you accept our", new Vector2(0, -770), new Vector2(800, 56), 38,
            Palette.OnDark.WithAlpha(0.75f));
        var terms = Ui.Button(canvas, "Terms", "Terms and conditions", new Vector2(0, -835), new Vector2(540, 80), Color.Clear,
            Palette.Yellow, 42);
        terms.OnClick.AddListener(manager.OpenTermsAndCondition);

        BackendClient.Place();
    }
}

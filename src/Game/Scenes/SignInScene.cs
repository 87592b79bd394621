/*
 * Builds the sign-in screen in one pass: the visible parts come from the Brand and Ui helpers, and
 * two behaviours on objects of their own do the work. Both look for a stored token in Start and
 * load the online home when there is one. Without a token, LoginNumberManager signs in by device
 * while "welcome" is 0, and GoogleSignInScript tries a kept account silently once it is not. After
 * that the screen waits for the buttons wired here.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Scenes;

/// <summary>
/// "Login_Scene": the way to offline play, the account-provider sign-in with its latest status, and the terms
/// link, over the device sign-in of a first run.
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

        var account = new GameObject("GoogleSignInScript").AddComponent<GoogleSignInScript>();
        // Start copies this identifier into the sign-in configuration, so a value set after Start
        // would not reach the provider.
        account.webClientId = GameSettings.Get(GameSettings.GoogleWebClientId);
        var signIn = Ui.Button(canvas, "AccountSignIn", "Sign in with your account", new Vector2(0, -560), new Vector2(760, 140),
            Palette.Card, Palette.Ink, 50);
        signIn.OnClick.AddListener(account.OnSignIn);
        // AddStatusText replaces this text at each step; it can hold a whole exception, hence the
        // wrapping.
        account.statusText = Ui.Label(canvas, "SignInStatus", "", new Vector2(0, -680), new Vector2(940, 100), 34,
            Palette.OnDark.WithAlpha(0.85f));
        account.statusText.Wrap = true;

        Ui.Label(canvas, "TermsNote", "By playing you accept our", new Vector2(0, -770), new Vector2(800, 56), 38,
            Palette.OnDark.WithAlpha(0.75f));
        var terms = Ui.Button(canvas, "Terms", "Terms and conditions", new Vector2(0, -835), new Vector2(540, 80), Color.Clear,
            Palette.Yellow, 42);
        terms.OnClick.AddListener(manager.OpenTermsAndCondition);

        BackendClient.Place();
    }
}

using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Scenes;

/// <summary>
/// "Login_Scene": the way to offline play, back to the guest account when this device has one, the account-provider
/// sign-in with its latest status, and the terms link, over the device sign-in of a first run.
/// </summary>
public static class SignInScene
{
    // The card grows by the guest button, and the screen rises by part of that to keep room at the bottom.
    private const float GuestRow = 155, Rise = 100;

    public static void Build()
    {
        var guest = World.Current.Platform.Device.HasIdentifier;
        var (rise, grow) = guest ? (Rise, GuestRow) : (0f, 0f);
        var (canvas, _) = Brand.Screen("Brand", 560 + rise, 300, 120);
        var manager = new GameObject("LoginNumberManager").AddComponent<LoginNumberManager>();
        manager.processingLoadingPanel = Overlays.Loading;

        var cardTop = 160 + rise;
        var card = Ui.Box(canvas, "Card", new Vector2(0, cardTop - (620 + grow) / 2), new Vector2(900, 620 + grow), Palette.Card, 48).Transform;
        var top = card.Size.Y / 2;
        Ui.Label(card, "Heading", "Welcome!", new Vector2(0, top - 100), new Vector2(800, 90), 72, Palette.Ink, bold: true);
        var note = Ui.Label(card, "Note", "Play against the computer or pass the board around with friends. No account needed.",
            new Vector2(0, top - 240), new Vector2(760, 150), 42, Palette.InkSoft);
        note.Wrap = true;
        note.ShrinkToFit = false;
        var play = Ui.Button(card, "PlayOffline", "Play offline", new Vector2(0, top - 460), new Vector2(760, 160), Palette.Go, Palette.OnDark, 60);
        play.OnClick.AddListener(manager.PlayOffline);
        if (guest)
        {
            var again = Ui.Button(card, "ContinueAsGuest", "Continue as guest", new Vector2(0, top - 635), new Vector2(760, 120),
                Palette.Yellow, Palette.Ink, 50);
            again.OnClick.AddListener(manager.ContinueAsGuest);
        }

        var below = cardTop - card.Size.Y;
        var account = new GameObject("GoogleSignInScript").AddComponent<GoogleSignInScript>();
        account.webClientId = GameSettings.Get(GameSettings.GoogleWebClientId);
        var signIn = Ui.Button(canvas, "AccountSignIn", "Sign in with your account", new Vector2(0, below - 100), new Vector2(760, 140),
            Palette.Card, Palette.Ink, 50);
        signIn.OnClick.AddListener(account.OnSignIn);
        account.statusText = Ui.Label(canvas, "SignInStatus", "", new Vector2(0, below - 220), new Vector2(940, 100), 34,
            Palette.OnDark.WithAlpha(0.85f));
        account.statusText.Wrap = true;

        Ui.Label(canvas, "TermsNote", "By playing you accept our", new Vector2(0, below - 310), new Vector2(800, 56), 38,
            Palette.OnDark.WithAlpha(0.75f));
        var terms = Ui.Button(canvas, "Terms", "Terms and conditions", new Vector2(0, below - 375), new Vector2(540, 80), Color.Clear,
            Palette.Yellow, 42);
        terms.OnClick.AddListener(manager.OpenTermsAndCondition);

        BackendClient.Place();
    }
}

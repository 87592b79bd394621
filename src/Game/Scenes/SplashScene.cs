using Marrowdice.Game.Ads;
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.SignIn;

namespace Marrowdice.Game.Scenes;

/// <summary>The splash: the game's mark and name over a bar that fills before the sign-in screen opens.</summary>
public static class SplashScene
{
    public static void Build()
    {
        var (canvas, panel) = Brand.Screen("Animation_Panel", 180, 460, 150);
        Ui.Label(panel.Transform, "Tagline", "Roll, race and bring them home!", new Vector2(0, -panel.Transform.Size.Y / 2 - 40),
            new Vector2(900, 70), 48, Palette.OnDark.WithAlpha(0.8f));

        var barSize = new Vector2(760, 48);
        Ui.Box(canvas, "BarTrack", new Vector2(0, -600), barSize, Palette.OnDark.WithAlpha(0.2f), 24);
        var fill = Ui.Box(canvas, "BarFill", new Vector2(0, -600), barSize, Palette.Yellow, 24);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        Ui.Label(canvas, "Loading", "Loading…", new Vector2(0, -680), new Vector2(600, 60), 40, Palette.OnDark.WithAlpha(0.75f));

        var splash = new GameObject("Splash_Screen").AddComponent<Splash_Screen>();
        splash._fillImage = fill;
        splash.Animation_Panel = panel;
        new GameObject("OnesignalManager").AddComponent<OnesignalManager>();
        // The ad controller starts with the app, so an interstitial is loaded by the first match start.
        AdManagerObject.Create();
    }
}

/*
 * Builds the hidden dialog about a saved match and connects it to a SavedMatchOffer component,
 * which handles the three buttons. The component receives the title, detail, panel and button
 * objects through its fields, so it can change the texts and choose which buttons show.
 */
using Marrowdice.Game.Art;
using Marrowdice.Game.Resume;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.Home;

public sealed partial class HomeSceneBuilder
{
    /// <summary>"Continue your match?" over the home, hidden until a saved match is found (or found unreadable).</summary>
    private void SavedMatchOffer()
    {
        // Sits on the home's object, not on the panel, because Scrim leaves the panel inactive.
        var offer = _home.GameObject.AddComponent<SavedMatchOffer>();
        _home._savedMatchOffer = offer;
        var panel = Cards.Scrim(_canvas, "SavedMatchPanel");
        Ui.Box(panel.Transform, "Card", new Vector2(0, 40), new Vector2(860, 600), Palette.Card, 60);
        var icon = Ui.Picture(panel.Transform, "Icon", HomeIcons.Pawn, new Vector2(0, 245), new Vector2(130));
        icon.Color = Palette.Accent;
        icon.RaycastTarget = false;
        offer.title = Ui.Label(panel.Transform, "Question", "Continue your match?", new Vector2(0, 125), new Vector2(800, 100), 60, Palette.Ink, bold: true);
        offer.detail = Ui.Label(panel.Transform, "Detail", "", new Vector2(0, 10), new Vector2(760, 120), 40, Palette.InkSoft);
        offer.detail.Wrap = true;
        var discard = Ui.Button(panel.Transform, "DiscardButton", "Discard", new Vector2(-200, -150), new Vector2(340, 130), Palette.Red, Palette.OnDark);
        var resume = Ui.Button(panel.Transform, "ContinueButton", "Continue", new Vector2(200, -150), new Vector2(340, 130), Palette.Go, Palette.OnDark);
        // OK spans x -170 to 170 and overlaps Discard (-370 to -30) and Continue (30 to 370), so
        // it has to show instead of them, not beside them.
        var ok = Ui.Button(panel.Transform, "OkButton", "OK", new Vector2(0, -150), new Vector2(340, 130), Palette.Go, Palette.OnDark);
        discard.OnClick.AddListener(offer.Discard);
        resume.OnClick.AddListener(offer.Continue);
        ok.OnClick.AddListener(offer.Close);
        (offer.panel, offer.continueButton, offer.discardButton, offer.okButton) = (panel.GameObject, resume.GameObject, discard.GameObject, ok.GameObject);
    }
}

using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Ads;

/// <summary>The overlay that covers the screen between an interstitial request and its display.</summary>
public static class ProcessingOverlay
{
    /// <summary>A full-canvas dimmed panel, which takes every tap, with a short line.</summary>
    public static readonly Prefab Template = new("AdProcessing", parent =>
    {
        var root = Ui.Panel(parent!, "AdProcessing", Vector2.Zero,
            new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight), Palette.Scrim);
        Ui.Label(root.Transform, "Text", "Loading…", Vector2.Zero, new Vector2(800, 90), 56, Palette.OnDark, bold: true);
        return root.GameObject;
    });
}

/*
 * Builds a static screen in code: a background, two labels and a row of coloured squares on one
 * canvas. AppScenes registers Build under Name, and opens it by that name, only when the game's
 * catalog lacks its first scene.
 */
using System.Numerics;
using Marrowdice.Engine;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.UI;
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Scenes;

/// <summary>A plain first screen with the game's name, opened while the game has no splash scene yet.</summary>
internal static class TitleScene
{
    public const string Name = "title";

    public static void Build()
    {
        var canvas = Ui.Canvas().Transform;
        Ui.Background(canvas);
        Ui.Label(canvas, "Title", "Marrowdice", new Vector2(0, 220), new Vector2(900, 200), 150, Palette.OnDark, bold: true)
            .Shadow = Palette.Shadow;
        Ui.Label(canvas, "Subtitle", "Ludo for everyone", new Vector2(0, 60), new Vector2(900, 90), 60, Palette.OnDark);
        Color[] yards = [Palette.Yellow, Palette.Green, Palette.Blue, Palette.Red];
        // The x positions come out as -270, -90, 90 and 270, symmetric about 0; another colour
        // needs a new start value.
        for (var i = 0; i < yards.Length; i++)
            Ui.Box(canvas, $"Yard {i}", new Vector2(-270 + 180 * i, -160), new Vector2(140, 140), yards[i], 30);
    }
}

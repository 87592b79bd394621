using System.Numerics;
using Marrowdice.Engine;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.Tweening;
using Marrowdice.Engine.UI;
using Marrowdice.Game.Art;
using Color = Marrowdice.Engine.Rendering.Color;
using Image = Marrowdice.Engine.UI.Image;

namespace Marrowdice.Bench;

/// <summary>An image of the stress scene; a tweened one travels to and fro between its position and another.</summary>
internal sealed record StressImage(Vector2 Position, Vector2 Size, Color Color, Sprite? Sprite, Vector2? TravelsTo);

/// <summary>A text label of the stress scene.</summary>
internal sealed record StressLabel(Vector2 Position, Vector2 Size, string Text, float FontSize, Color Color);

/// <summary>
/// A busy screen: 250 images (rounded boxes, discs and plain rectangles), 20 labels and 16 images moving to and fro.
/// The same items are drawn by the engine and by plain Raylib calls.
/// </summary>
internal static class StressScene
{
    public const string Name = "stress";
    public const float TravelSeconds = 1.5f;

    private const int ImageCount = 250, LabelCount = 20, TweenCount = 16;

    private static readonly Color[] Colors = [Palette.Yellow, Palette.Green, Palette.Blue, Palette.Red, Palette.Accent];

    public static IReadOnlyList<StressImage> Images { get; } = MakeImages();
    public static IReadOnlyList<StressLabel> Labels { get; } = MakeLabels();

    /// <summary>Where a travelling image is after the given time: linear, there and back.</summary>
    public static Vector2 PositionAt(StressImage image, double time)
    {
        if (image.TravelsTo is not { } to) return image.Position;
        var leg = time / TravelSeconds;
        var along = (float)(leg % 2 < 1 ? leg % 1 : 1 - leg % 1);
        return Vector2.Lerp(image.Position, to, along);
    }

    public static void Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        foreach (var item in Images)
        {
            var image = Child(canvas.Transform, item.Position, item.Size).AddComponent<Image>();
            image.Color = item.Color;
            image.Sprite = item.Sprite;
            if (item.TravelsTo is { } to)
                image.Transform.TweenLocalMove(new Vector3(to, 0), TravelSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        foreach (var item in Labels)
        {
            var label = Child(canvas.Transform, item.Position, item.Size).AddComponent<Text>();
            label.Value = item.Text;
            label.FontSize = item.FontSize;
            label.Color = item.Color;
        }
    }

    private static GameObject Child(Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject("Item", parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.Size = size;
        return go;
    }

    private static StressImage[] MakeImages()
    {
        // A grid of 10 columns by 25 rows over the canvas; every kind of picture in turn.
        var images = new StressImage[ImageCount];
        for (var i = 0; i < ImageCount; i++)
        {
            var position = new Vector2(-486 + 108 * (i % 10), 900 - 75 * (i / 10));
            Sprite? sprite = (i % 3) switch { 0 => Shapes.RoundedBox(96, 64, 18), 1 => Shapes.Circle(64), _ => null };
            var size = sprite is null ? new Vector2(90, 60) : new Vector2(sprite.Width, sprite.Height);
            Vector2? travelsTo = i % (ImageCount / TweenCount) == 0 && i / (ImageCount / TweenCount) < TweenCount
                ? position + new Vector2(0, -300)
                : null;
            images[i] = new StressImage(position, size, Colors[i % Colors.Length], sprite, travelsTo);
        }
        return images;
    }

    private static StressLabel[] MakeLabels() =>
        Enumerable.Range(0, LabelCount)
            .Select(i => new StressLabel(new Vector2(i % 2 == 0 ? -270 : 270, 850 - 90 * i), new Vector2(500, 70),
                $"Player {i + 1} won ₹{(i + 1) * 125}", 44, Color.White))
            .ToArray();
}

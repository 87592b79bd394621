using System.Numerics;
using Marrowdice.Engine.Rendering;
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Scenes.Matches;
using Color = Marrowdice.Engine.Rendering.Color;

namespace Marrowdice.Host.Tests;

/// <summary>
/// The colour-blind marks in a real screenshot: with the colours taken away (greyscale) or confused (deuteranopia),
/// the shape of each seat's marks still tells the seats apart.
/// </summary>
public sealed class ColourMarksScreenshotTests : IDisposable
{
    private const float Scale = 0.5f, BoardUnits = BoardLayout.GridSize * BoardLayout.Cell;

    private readonly string _home = Directory.CreateTempSubdirectory("marrowdice-marks-").FullName;

    // Each row: how the screenshot's colours are changed before the marks are measured.
    public static TheoryData<string> Views => new() { "as drawn", "greyscale", "deuteranopia" };

    private static readonly Dictionary<string, Func<Color, Color>> Transforms = new()
    {
        ["as drawn"] = c => c,
        ["greyscale"] = c =>
        {
            var y = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            return new Color(y, y, y);
        },
        // The full-severity deuteranopia matrix of Machado, Oliveira and Fernandes (2009).
        ["deuteranopia"] = c => new Color(
            Math.Clamp(0.367322f * c.R + 0.860646f * c.G - 0.227968f * c.B, 0, 1),
            Math.Clamp(0.280085f * c.R + 0.672501f * c.G + 0.047413f * c.B, 0, 1),
            Math.Clamp(-0.011820f * c.R + 0.042940f * c.G + 0.968881f * c.B, 0, 1)),
    };

    private static PixelBuffer? _shot;

    [Theory, MemberData(nameof(Views))]
    public void Each_seats_marks_keep_a_shape_of_their_own_without_their_colours(string view)
    {
        var shot = Screenshot();
        var transform = Transforms[view];
        foreach (var (what, place) in new (string, Func<int, Vector2>)[]
                 {
                     ("start square", c => Cell(BoardLayout.Loop[BoardLayout.StartSquare(c)])),
                     ("home column", c => Cell(BoardLayout.HomeColumn(c, 2))),
                     ("piece", c => BoardLayout.HomeSpots(c)[0] + new Vector2(0, PieceArt.HeadRise)),
                 })
        {
            var shapes = Enumerable.Range(0, 4).Select(corner => Measure(shot, transform, Pixel(place(corner)), $"{view}, {what} {corner}")).ToArray();
            for (var a = 0; a < 4; a++)
            for (var b = a + 1; b < 4; b++)
            {
                var apart = Vector3.Distance(shapes[a], shapes[b]);
                Assert.True(apart > 0.1f, $"{view}, {what}: the marks of seats {a} and {b} measure alike ({shapes[a]} and {shapes[b]})");
            }
        }
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);

    // The match against the computer, four seats, marks switched on, just after its loading cover has gone.
    private PixelBuffer Screenshot()
    {
        if (_shot is not null) return _shot;
        var config = Directory.CreateDirectory(Path.Combine(_home, "config", "marrowdice"));
        var prefs = Path.Combine(config.FullName, "prefs.json");
        File.WriteAllText(prefs, """{"ints":{"marks":1},"floats":{},"strings":{}}""");
        var png = Path.Combine(_home, "marks.png");
        var run = ChildProcess.RunGame(_home,
            ["screenshot", "--scene", "GameScene", "--seats", "4", "--seed", "1", "--after", "5.4", "--out", png, "--Ads:Enabled=false"]);
        Assert.True(run.Exit == 0, $"the screenshot should be taken (run under xvfb-run): {run}");
        var shot = Sprite.Decode("screenshot", File.ReadAllBytes(png))!.Pixels;
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        return _shot = shot;
    }

    private static Vector2 Cell((int Col, int Row) cell) => BoardLayout.Position(cell);

    // A point of the board (in board units) in the screenshot's pixels.
    private static Vector2 Pixel(Vector2 onBoard)
    {
        var canvas = MatchSceneBuilder.BoardCentre + onBoard * (MatchSceneBuilder.BoardWidth / BoardUnits);
        return new Vector2(540 / 2f + canvas.X * Scale, 960 / 2f - canvas.Y * Scale);
    }

    /// <summary>
    /// The mark's white inside, grown from the cell's centre over the pixels that stay near white after the transform,
    /// as three numbers: how much of its bounding box it fills, how far down its weight lies, and its width over height.
    /// </summary>
    private static Vector3 Measure(PixelBuffer shot, Func<Color, Color> transform, Vector2 centre, string what)
    {
        var reach = (int)(BoardLayout.Cell * MatchSceneBuilder.BoardWidth / BoardUnits * Scale / 2);
        bool White(int x, int y)
        {
            if (Math.Abs(x - (int)centre.X) > reach || Math.Abs(y - (int)centre.Y) > reach) return false;
            var c = transform(shot[x, y]);
            return Math.Min(c.R, Math.Min(c.G, c.B)) > 0.9f;
        }

        var start = ((int)centre.X, (int)centre.Y);
        Assert.True(White(start.Item1, start.Item2), $"{what}: no mark at the cell's centre");
        var seen = new HashSet<(int X, int Y)> { start };
        var queue = new Queue<(int X, int Y)>([start]);
        while (queue.TryDequeue(out var p))
            foreach (var n in new[] { (p.X + 1, p.Y), (p.X - 1, p.Y), (p.X, p.Y + 1), (p.X, p.Y - 1) })
                if (White(n.Item1, n.Item2) && seen.Add(n)) queue.Enqueue(n);

        var (left, right) = (seen.Min(p => p.X), seen.Max(p => p.X));
        var (top, bottom) = (seen.Min(p => p.Y), seen.Max(p => p.Y));
        var (width, height) = (right - left + 1f, bottom - top + 1f);
        Assert.True(width >= 6 && height >= 6 && width < 2 * reach, $"{what}: the mark measures {width} x {height} pixels");
        var fill = seen.Count / (width * height);
        var weight = (seen.Average(p => (float)p.Y) - top + 0.5f) / height;
        return new Vector3(fill, weight, width / height);
    }
}

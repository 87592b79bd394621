/*
 * Runs the real window in a child process, because a native fault there would then end only the
 * child, and checks what the child leaves behind. For the scene test the child saves two PNGs into
 * a temporary folder, which are decoded and sampled at canvas points for expected colours and for
 * the extent of the ink. For the icon test the child prints the icon as text, which is compared
 * with the same icon built here. Each test checks the exit status first, since the files and the
 * output are only complete when the child returns 0.
 */
using System.Numerics;
using Marrowdice.Engine.Rendering;
using Color = Marrowdice.Engine.Rendering.Color;

namespace Marrowdice.Host.Tests;

/// <summary>The real window under a (virtual) display: what the canvas shows once fitted into a window of another shape.</summary>
public sealed class WindowTests : IDisposable
{
    // Wider than the canvas: the canvas is 540 x 960 at half scale, with bars of 130 pixels left and right.
    private const int WindowWidth = 800, WindowHeight = 960;
    /// <summary>
    /// Screenshot pixels per canvas unit, so the 540 x 960 picture covers 1080 x 1920 units.
    /// </summary>
    private const float Scale = 0.5f;
    /// <summary>
    /// Largest difference allowed in each colour channel, in steps of 1/255.
    /// </summary>
    private const int Tolerance = 12;

    private readonly string _folder = Directory.CreateTempSubdirectory("marrowdice-window-").FullName;

    [Fact]
    public void KnownSceneShowsItsColoursAtTheirCanvasPointsFromTheFirstFrameOn()
    {
        var (firstPath, laterPath) = (Path.Combine(_folder, "first.png"), Path.Combine(_folder, "later.png"));
        var run = ChildProcess.RunWindowChild(
            [WindowChild.KnownSceneCommand, WindowWidth.ToString(), WindowHeight.ToString(), firstPath, laterPath], new Dictionary<string, string?>());
        Assert.True(run.Exit == 0, $"a window should open (run under xvfb-run): {run}");

        // The first frame is drawn from what was made ready while the window opened.
        var first = Screenshot(firstPath);
        AssertProbes(first, "first frame");
        AssertTextCentredInItsBox(first, KnownScene.TextBox, "the first frame's line");
        Assert.False(Inked(first, KnownScene.LateTextBox).Count > 0, "the line that shows from the second frame on is in the first");

        var later = Screenshot(laterPath);
        AssertProbes(later, "later");
        AssertTextCentredInItsBox(later, KnownScene.TextBox, "the first frame's line, later");
        AssertTextCentredInItsBox(later, KnownScene.LateTextBox, "the line shown from the second frame on");
    }

    [Fact]
    public void TheWindowCarriesTheIconItWasGivenForTheDesktop()
    {
        var run = ChildProcess.RunWindowChild([WindowChild.IconCommand], new Dictionary<string, string?>());
        Assert.True(run.Exit == 0, $"a window should open (run under xvfb-run): {run}");

        var icon = WindowChild.Icon();
        var expected = new List<string> { icon.Width.ToString(), icon.Height.ToString() };
        for (var y = 0; y < icon.Height; y++)
        for (var x = 0; x < icon.Width; x++)
        {
            var c = icon[x, y];
            // Alpha comes first, so opaque red reads ffff0000 and opaque blue ff0000ff.
            expected.Add($"{(byte)(c.A * 255):x2}{(byte)(c.R * 255):x2}{(byte)(c.G * 255):x2}{(byte)(c.B * 255):x2}");
        }
        // Only the last line of output is compared, so anything the child prints before the icon
        // doesn't matter.
        Assert.Equal(expected, run.Output.Trim().Split('\n')[^1].Split(' '));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static PixelBuffer Screenshot(string path)
    {
        var shot = Sprite.Decode("screenshot", File.ReadAllBytes(path))!.Pixels;
        // The saved picture is the canvas without the window's side bars; At relies on this size
        // to map points.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        return shot;
    }

    private static void AssertProbes(PixelBuffer shot, string when)
    {
        // All mismatches are gathered before asserting, so one failure lists every wrong probe.
        var wrong = KnownScene.Probes()
            .Select(p => (p.What, Seen: At(shot, p.Point), p.Expected))
            .Where(p => !Near(p.Seen, p.Expected))
            .Select(p => $"{when}, {p.What}: saw {Hex(p.Seen)}, expected {Hex(p.Expected)}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // The canvas x of every inked point sampled in the box.
    private static List<float> Inked(PixelBuffer shot, (Vector2 Centre, Vector2 Size) box)
    {
        var (centre, size) = box;
        var inked = new List<float>();
        // x is measured from the box's centre and repeats for each inked sample in its column;
        // steps of 2 and 4 units are 1 and 2 pixels.
        for (var x = -size.X / 2; x <= size.X / 2; x += 2)
        for (var y = -size.Y / 2; y <= size.Y / 2; y += 4)
            if (Near(At(shot, centre + new Vector2(x, y)), KnownScene.Ink)) inked.Add(x);
        return inked;
    }

    private static void AssertTextCentredInItsBox(PixelBuffer shot, (Vector2 Centre, Vector2 Size) box, string what)
    {
        var inked = Inked(shot, box);
        // Must come before Min and Max, which throw on an empty list.
        Assert.True(inked.Count > 0, $"{what} shows no ink");
        var (left, right) = (inked.Min(), inked.Max());
        // Four bold capitals at 120 units span a little under 480 units, centred.
        Assert.True(right - left is >= 380 and <= 480, $"{what} spans {right - left} units");
        // The sum is twice the offset, so 30 allows 15 units: ink from -230 to 240 is off by 5.
        Assert.True(Math.Abs(left + right) <= 30, $"{what} is off centre by {(left + right) / 2} units");
    }

    private static Color At(PixelBuffer shot, Vector2 canvas)
    {
        // Canvas points start at the centre with y up, while picture rows run down: (100, 200)
        // becomes pixel (320, 380). A point on the right edge, x = 540, gives 540 and is clamped
        // to 539.
        var x = (int)(shot.Width / 2f + canvas.X * Scale);
        var y = (int)(shot.Height / 2f - canvas.Y * Scale);
        return shot[Math.Clamp(x, 0, shot.Width - 1), Math.Clamp(y, 0, shot.Height - 1)];
    }

    private static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    /// <summary>
    /// Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) * 255 <= Tolerance && Math.Abs(a.G - b.G) * 255 <= Tolerance && Math.Abs(a.B - b.B) * 255 <= Tolerance;
}

/*
 * Checks how the 1080 x 1920 canvas is fitted into a window and how points and rectangles are
 * converted between the two. Fit yields a viewport holding the area and scale, and its conversions
 * are tested against known corners and by a round trip. Points are compared through Close, since
 * the area is in whole pixels.
 */
using System.Numerics;
using Marrowdice.Engine.Raylib;

namespace Marrowdice.Host.Tests;

public sealed class CanvasViewportTests
{
    // Window shapes around the canvas's 9:16: exact, wider (bars left and right), taller (bars above and below), tiny.
    public static TheoryData<int, int, PixelRect> Windows => new()
    {
        { 540, 960, new PixelRect(0, 0, 540, 960) },
        { 1080, 1920, new PixelRect(0, 0, 1080, 1920) },
        { 800, 960, new PixelRect(130, 0, 540, 960) },
        { 540, 1200, new PixelRect(0, 120, 540, 960) },
        { 1920, 1080, new PixelRect(656, 0, 608, 1080) },
        { 0, 0, new PixelRect(0, 0, 0, 0) },
    };

    /// <summary>
    /// The smaller of the two ratios sets the scale. A window of 800 x 960 gives 0.5, so the area
    /// is 540 wide with (800 - 540) / 2 = 130 at the left. At 1920 x 1080 the scale is 0.5625: the
    /// width 607.5 becomes 608 and the left edge 656.25 becomes 656.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void CanvasFitsCentredAndCornersMeetTheViewport(int width, int height, PixelRect expected)
    {
        var viewport = CanvasViewport.Fit(width, height);
        Assert.Equal(expected, viewport.Area);
        // An empty window has scale 0, where a window point cannot be turned back into a canvas
        // point.
        if (viewport.Scale == 0) return;
        // The canvas's top-left (-540, 960) and bottom-right (540, -960) land on the viewport's corners.
        Assert.Equal(new Vector2(expected.X, expected.Y), viewport.ToWindow(new Vector2(-540, 960)), Close);
        Assert.Equal(new Vector2(expected.X + expected.Width, expected.Y + expected.Height), viewport.ToWindow(new Vector2(540, -960)), Close);
        var point = new Vector2(123, -456);
        Assert.Equal(point, viewport.ToCanvas(viewport.ToWindow(point)), Close);
    }

    [Fact]
    public void ClipRectanglesIntersectAndRoundOutwards()
    {
        var viewport = CanvasViewport.Fit(540, 960);
        // At scale 0.5 the rectangle spans 219.75 to 320.25 across and 454.75 to 505.25 down.
        // Rounded outwards that is 219 to 321 and 454 to 506, hence 102 x 52.
        var clip = viewport.ToWindow(new Vector2(0, 0), new Vector2(201, 101));
        Assert.Equal(new PixelRect(219, 454, 102, 52), clip);
        Assert.Equal(new PixelRect(219, 454, 51, 26), clip.Intersect(new PixelRect(0, 0, 270, 480)));
        // Rectangles that do not meet give a width of 0, not a negative one.
        Assert.Equal(0, clip.Intersect(new PixelRect(0, 0, 10, 10)).Width);
    }

    /// <summary>
    /// The hash is constant because points equal within the tolerance must also share a hash.
    /// </summary>
    private static readonly IEqualityComparer<Vector2> Close =
        EqualityComparer<Vector2>.Create((a, b) => Vector2.Distance(a, b) < 0.75f, _ => 0);
}

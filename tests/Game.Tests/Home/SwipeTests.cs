/*
 * Checks the home screen's page switcher: a released drag or a clicked page button must bring one
 * page to rest and mark its button by colour and size. Open builds a scene with the pages, the bar
 * and a row of buttons and hands them back in a Switcher, whose disposal also ends the game. The
 * tests then drive the host with drags, clicks and simulated time, and read the bar value, where 0
 * is the first page and 1 the last.
 */
using Marrowdice.Engine.Rendering;
using Marrowdice.Game.Home;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Tests.Home;

public class SwipeTests
{
    private const float PageWidth = 200;
    private static readonly Color Other = Color.Grey, Current = Color.Red;

    private sealed record Switcher(GameHost Game, swipe Swipe, Scrollbar Bar, List<Button> Buttons) : IDisposable
    {
        public void Dispose() => Game.Dispose();

        /// <summary>The buttons drawn as the current page's: its colour and (nearly) its full size.</summary>
        public int[] Highlighted() => Buttons.Select((b, i) => (b, i))
            .Where(x => x.b.GetComponent<Image>()!.Color == Current && x.b.Transform.LocalScale.X > 1.29f)
            .Select(x => x.i).ToArray();
    }

    // Pages 200 wide side by side, page 0 shown, one button per page in a row below.
    private static Switcher Open(int pages)
    {
        // The scene factory fills the switcher and the button list when the scene is opened, so
        // neither may be read before game.Open has returned.
        swipe? switcher = null;
        var buttons = new List<Button>();
        var game = new GameHost(extraScenes: r => r.Add("Swipe", () =>
        {
            var canvas = Ui.Canvas();
            var row = Ui.Child(canvas.Transform, "Buttons", new Vector2(0, -500), new Vector2(1000, 120));
            for (var i = 0; i < pages; i++)
                buttons.Add(Ui.Button(row.Transform, $"Button {i}", $"{i}", new Vector2(i * 150 - 300, 0), new Vector2(120, 120), Color.White, Color.Black));
            switcher = SwipePages.Create(canvas.Transform, Vector2.Zero, new Vector2(PageWidth, 400), pages, 0, row, Other, Current);
        }));
        game.Open("Swipe");
        return new Switcher(game, switcher!, switcher!.scrollbar!.GetComponent<Scrollbar>()!, buttons);
    }

    /// <summary>
    /// With n pages the step is 1 / (n - 1), so five pages stand 0.25 apart.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0f, 1 })]
    [InlineData(3, new[] { 0f, 0.5f, 1 })]
    [InlineData(5, new[] { 0f, 0.25f, 0.5f, 0.75f, 1 })]
    public void The_pages_sit_evenly_along_the_bar_from_0_to_1(int pages, float[] positions)
    {
        using var s = Open(pages);

        Assert.Equal(positions, s.Swipe.pos);
    }

    // Releases of a drag at a bar value: the window of page i is strictly within half a page of it; the last
    // page's window reaches past 1; a single page has no window.
    [Theory]
    [InlineData(5, 0.6f, 2, 0.5f)]
    [InlineData(5, 0.4f, 2, 0.5f)]
    [InlineData(5, 0.3f, 1, 0.25f)]
    [InlineData(5, 0.95f, 4, 1f)]
    [InlineData(3, 0.26f, 1, 0.5f)]
    [InlineData(3, 0.24f, 0, 0f)]
    [InlineData(2, 0.55f, 1, 1f)]
    public void A_released_drag_eases_to_the_page_whose_window_holds_it(int pages, float releaseAt, int page, float settles)
    {
        using var s = Open(pages);

        // The bar spans (pages - 1) page widths, so a release at 0.6 of five pages is a drag of
        // 0.6 x 4 x 200 = 480 to the left. Page 2 sits at 0.5 with a window from 0.375 to 0.625,
        // so it takes the release, and the bar reads 0.59 after that frame.
        s.Game.Host.Drag(Vector2.Zero, new Vector2(-releaseAt * (pages - 1) * PageWidth, 0), 0.4);
        Assert.Equal(releaseAt, s.Swipe.scroll_pos, 4);
        // The frame of the release already eases a tenth of the way.
        Assert.Equal(releaseAt + (settles - releaseAt) * 0.1f, s.Bar.Value, 4);
        s.Game.Host.Advance(3);

        Assert.Equal(settles, s.Bar.Value, 3);
        Assert.Equal([page], s.Highlighted());
        // The buttons are built white, so this also shows that the switcher repaints the ones it
        // does not select.
        Assert.All(s.Buttons.Where((_, i) => i != page), b => Assert.Equal(Other, b.GetComponent<Image>()!.Color));
    }

    [Fact]
    public void A_single_page_is_never_current_and_its_button_never_lights_up()
    {
        using var s = Open(1);

        s.Game.Host.Click(s.Buttons[0].GameObject);
        s.Game.Host.Advance(2);

        // Without a window the page is not selected, so the button keeps the colour and scale it
        // was built with, even after a click.
        Assert.Empty(s.Highlighted());
        Assert.Equal(Color.White, s.Buttons[0].GetComponent<Image>()!.Color);
        Assert.Equal(Vector3.One, s.Buttons[0].Transform.LocalScale);
    }

    [Fact]
    public void A_page_button_makes_its_page_current_at_once_and_the_view_eases_there()
    {
        using var s = Open(5);

        s.Game.Host.Click(s.Buttons[3].GameObject);
        Assert.Equal(Current, s.Buttons[3].GetComponent<Image>()!.Color);
        Assert.Equal(Other, s.Buttons[0].GetComponent<Image>()!.Color);
        // The bar has left 0 but is still short of page 3 at 0.75: the colours follow the click,
        // not the bar.
        Assert.InRange(s.Bar.Value, 0.01f, 0.5f);
        s.Game.Host.Advance(3);
        Assert.Equal(0.75f, s.Bar.Value, 3);
        Assert.Equal([3], s.Highlighted());

        s.Game.Host.Click(s.Buttons[1].GameObject);
        s.Game.Host.Advance(3);

        Assert.Equal(0.25f, s.Bar.Value, 3);
        Assert.Equal([1], s.Highlighted());
        Assert.Null(s.Game.Host.Find("clicked"));
    }
}

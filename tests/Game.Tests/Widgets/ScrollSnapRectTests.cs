/*
 * Checks how a paged scroll view lays out its pages, which page a drag or a button ends on, and
 * how the page icons follow. Each test builds its own PagedViewFixture, acts on it through
 * simulated input or SetPage, and lets time pass before reading the shown page. AssertMarked then
 * compares the icons with that page, reading them through IconImages. Misfitting setups, such as a
 * wrong icon count or both scroll directions at once, are checked by the warnings they log and by
 * the paging that still works.
 */
using Marrowdice.Engine.Logging;

namespace Marrowdice.Game.Tests.Widgets;

public class ScrollSnapRectTests
{
    // Views whose pages are laid out: widths are cut to whole units and halved toward zero.
    public static TheoryData<PagedViewSetup, Vector2, float[]> Layouts => new()
    {
        { new PagedViewSetup(Pages: 4, Width: 300), new Vector2(1200, 0), [-450, -150, 150, 450] },
        { new PagedViewSetup(Pages: 2, Width: 299.9f, Icons: 2), new Vector2(598, 0), [-150, 149] },
        { new PagedViewSetup(Pages: 3, Height: 400, Horizontal: false, Vertical: true, Icons: 3), new Vector2(0, 1200), [400, 0, -400] },
    };

    /// <summary>
    /// The placements are offsets from the content's centre. Four pages of 300 make 1200, so the
    /// first centre is at -600 + 150 = -450. A width of 299.9 is cut to 299: two pages make 598,
    /// half a page counts as 149, and the centres fall at -299 + 149 = -150 and 299 further on at
    /// 149. A column runs downwards, so its first page has the highest value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_pages_sit_one_view_apart_and_each_page_position_shows_its_page(PagedViewSetup setup, Vector2 contentSize, float[] placements)
    {
        using var f = new PagedViewFixture(setup);

        Assert.Equal(contentSize, f.Content.Size);
        var along = f.Pages.Select(p => setup.Horizontal ? p.AnchoredPosition.X : p.AnchoredPosition.Y);
        Assert.Equal(placements, along);
        for (var i = 0; i < setup.Pages; i++)
        {
            f.Snap.SetPage(i);
            // To show a page, the content moves by the opposite of that page's own offset, which
            // brings the page to the middle of the view.
            Assert.Equal(-f.Pages[i].AnchoredPosition, f.Content.AnchoredPosition);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_view_that_scrolls_both_ways_or_neither_pages_sideways_with_a_warning(bool both)
    {
        // One flag feeds both directions, so the two rows are "both" and "neither"; either must
        // end in the sideways layout of 4 x 300 = 1200.
        using var f = new PagedViewFixture(new PagedViewSetup(Horizontal: both, Vertical: both));

        Assert.Contains("Confusing setting of horizontal/vertical direction. Default set to horizontal.", f.Game.Log.At(LogLevel.Warning));
        Assert.Equal(new Vector2(1200, 0), f.Content.Size);
        Assert.Equal(0, f.ShownPage());
    }

    // Drags on a view 300 wide (400 high when vertical), 4 pages: the fast-swipe time (0.3 s), the distance
    // threshold (100), the page size as upper limit, the ends of the row, and the tie between two nearest pages.
    public static TheoryData<string, PagedViewSetup, Vector2, double, int> Swipes => new()
    {
        { "fast to the left turns forward", new(StartingPage: 1), new(-150, 0), 0.2, 2 },
        { "fast to the right turns back", new(StartingPage: 1), new(150, 0), 0.2, 0 },
        { "just past the distance threshold", new(StartingPage: 1), new(-110, 0), 0.2, 2 },
        { "under the distance threshold glides back", new(StartingPage: 1), new(-90, 0), 0.2, 1 },
        { "too slow glides to the nearest page", new(StartingPage: 1), new(-140, 0), 0.5, 1 },
        { "too slow, halfway: the lower page wins", new(StartingPage: 1), new(-150, 0), 0.5, 1 },
        { "further than a page is no fast swipe", new(StartingPage: 0), new(-480, 0), 0.2, 2 },
        { "back from the first page stays", new(StartingPage: 0), new(150, 0), 0.2, 0 },
        { "forward from the last page stays", new(StartingPage: 3), new(-150, 0), 0.2, 3 },
        { "upwards on a column turns forward", new(StartingPage: 1, Horizontal: false, Vertical: true), new(0, 150), 0.2, 2 },
        { "the second component pages alike", new(StartingPage: 1, Second: true), new(-150, 0), 0.2, 2 },
    };

    /// <summary>
    /// A drag of -140 in 0.5 s is too slow to count as a swipe, so distance decides: page 1 is 140
    /// away and page 2 is 160, and the view returns to 1. At -150 both are 150 away and the lower
    /// wins. A fast drag of -480 from page 0 exceeds the page size of 300, so the nearest page is
    /// taken again: page 1 is 180 away, page 2 only 120.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_drag_ends_on_a_page(string _, PagedViewSetup setup, Vector2 drag, double seconds, int expected)
    {
        using var f = new PagedViewFixture(setup);
        // Confirms the starting page first, as the expected page is only meaningful when the drag
        // sets out from there.
        Assert.Equal(setup.StartingPage, f.ShownPage());

        f.Swipe(drag, seconds);

        Assert.Equal(expected, f.ShownPage());
        AssertMarked(f, expected);
    }

    [Fact]
    public void The_buttons_glide_one_page_at_a_time_and_stop_at_the_ends()
    {
        using var f = new PagedViewFixture(new PagedViewSetup(StartingPage: 3));
        AssertMarked(f, 3);

        // The view already rests on the last of four pages, so this click must change nothing.
        f.Host.Click(f.Next.GameObject);
        f.Host.Advance(1);
        Assert.Equal(3, f.ShownPage());

        f.Host.Click(f.Prev.GameObject);
        f.Host.Frame();
        // After a single frame no page is centred, which proves that the button starts a glide and
        // does not jump.
        Assert.Equal(-1, f.ShownPage());
        f.Host.Advance(1);
        Assert.Equal(2, f.ShownPage());
        AssertMarked(f, 2);

        // Three clicks from page 2 are one more than needed: they lead to 1, then 0, and the last
        // must stay at 0.
        for (var i = 0; i < 3; i++)
        {
            f.Host.Click(f.Prev.GameObject);
            f.Host.Advance(1);
        }
        Assert.Equal(0, f.ShownPage());
        AssertMarked(f, 0);
    }

    [Fact]
    public void Icons_that_do_not_match_the_pages_are_given_up_with_one_warning()
    {
        // Three icons face four pages. Paging itself must go on, while the icons keep the
        // unselected picture even after the page has turned.
        using var f = new PagedViewFixture(new PagedViewSetup(Icons: 3));

        f.Swipe(new Vector2(-150, 0), 0.2);

        Assert.Equal(1, f.ShownPage());
        Assert.Single(f.Game.Log.At(LogLevel.Warning), "Different count of pages and selection icons - will not show page selection");
        Assert.All(IconImages(f), i => Assert.Equal(PagedViewFixture.Unselected, i!.Sprite));
    }

    [Fact]
    public void An_icon_without_an_image_is_reported_and_the_others_still_mark_their_pages()
    {
        using var f = new PagedViewFixture(new PagedViewSetup(IconWithoutImage: 2));
        Assert.Contains("Page selection icon at position 2 is missing Image component", f.Game.Log.At(LogLevel.Warning));

        // Three swipes lead from page 0 to 3 by way of page 2, so the icon without an image is
        // passed both on arriving and on leaving; neither may log an error.
        f.Swipe(new Vector2(-150, 0), 0.2);
        f.Swipe(new Vector2(-150, 0), 0.2);
        f.Swipe(new Vector2(-150, 0), 0.2);

        Assert.Equal(3, f.ShownPage());
        Assert.Empty(f.Game.Log.At(LogLevel.Error));
        AssertMarked(f, 3);
    }

    /// <summary>
    /// An icon without an Image yields null and is not dropped, so a list index is still a page
    /// number.
    /// </summary>
    private static List<Image?> IconImages(PagedViewFixture f) =>
        Enumerable.Range(0, f.Icons.ChildCount).Select(i => f.Icons.GetChild(i).GameObject.GetComponent<Image>()).ToList();

    /// <summary>The page's icon shows the selected picture at its natural size, every other icon the unselected one.</summary>
    private static void AssertMarked(PagedViewFixture f, int page)
    {
        var icons = IconImages(f);
        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i] is not { } icon) continue;
            var picture = i == page ? PagedViewFixture.Selected : PagedViewFixture.Unselected;
            Assert.Equal(picture, icon.Sprite);
            Assert.Equal(new Vector2(picture.Width, picture.Height), icon.Transform.Size);
        }
    }
}

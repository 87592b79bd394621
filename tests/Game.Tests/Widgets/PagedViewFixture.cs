/*
 * Opens a game on a scene called "Paged", built from a setup record, so that a test can page
 * through it and read back what shows. The constructor registers Build as the scene's recipe and
 * then opens the scene; that opening fills the page list and the view, icon and button properties.
 * A test acts through Swipe, the snap component or the host, then asks ShownPage where the view
 * came to rest. The fixture owns the game host, so disposing of it ends the game.
 */
using Marrowdice.Engine.Hosting;
using Marrowdice.Engine.Rendering;
using Marrowdice.Game.Art;
using Marrowdice.Game.Scenes.Kit;
using Marrowdice.Game.Widgets;

namespace Marrowdice.Game.Tests.Widgets;

/// <summary>How the paged view of a fixture is set up.</summary>
public sealed record PagedViewSetup(
    int Pages = 4, float Width = 300, float Height = 400, bool Horizontal = true, bool Vertical = false,
    int StartingPage = 0, int Icons = 4, int IconWithoutImage = -1, bool Second = false);

/// <summary>A scene with one paged scroll view in the middle, its page icons and its previous and next buttons.</summary>
internal sealed class PagedViewFixture : IDisposable
{
    /// <summary>
    /// The two pictures are made with different sizes, 24 and 40, so a test can tell from an icon's
    /// size as well as its sprite which one it took.
    /// </summary>
    public static readonly Sprite Unselected = Shapes.Circle(24);
    public static readonly Sprite Selected = Shapes.Circle(40);

    private readonly List<Transform> _pages = new();

    public PagedViewFixture(PagedViewSetup setup)
    {
        Game = new GameHost(extraScenes: r => r.Add("Paged", () => Build(setup)));
        // Snap, Content, Icons, Prev and Next are null until this call runs Build, so nothing may
        // read them earlier.
        Game.Open("Paged");
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public ScrollSnapRect Snap { get; private set; } = null!;
    public Transform Content { get; private set; } = null!;
    public Transform Icons { get; private set; } = null!;
    public Button Prev { get; private set; } = null!;
    public Button Next { get; private set; } = null!;
    public IReadOnlyList<Transform> Pages => _pages;

    /// <summary>The page that fills the view now, or -1 when the view rests between pages.</summary>
    public int ShownPage() => _pages.FindIndex(p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), Vector2.Zero) < 0.5f);

    /// <summary>Drags from the middle of the view and lets the glide settle.</summary>
    public void Swipe(Vector2 by, double seconds)
    {
        Host.Drag(Vector2.Zero, by, seconds);
        Host.Advance(2);
    }

    public void Dispose() => Game.Dispose();

    private void Build(PagedViewSetup s)
    {
        var canvas = Ui.Canvas();
        var view = ScrollViews.View<ScrollRect>(canvas.Transform, "View", Vector2.Zero, new(s.Width, s.Height), s.Horizontal);
        view.Horizontal = s.Horizontal;
        view.Vertical = s.Vertical;
        Content = view.Content!;
        for (var i = 0; i < s.Pages; i++)
            _pages.Add(Ui.Panel(Content, $"Page {i}", Vector2.Zero, new(s.Width, s.Height), Palette.Card).Transform);
        Icons = Ui.Child(canvas.Transform, "Icons", new(0, -400), new(400, 60)).Transform;
        for (var i = 0; i < s.Icons; i++)
        {
            // The icon without an Image still takes its place among the children, so that child
            // index and page number stay equal.
            if (i == s.IconWithoutImage) Ui.Child(Icons, $"Icon {i}", new(i * 60, 0), new(24, 24));
            else Ui.Picture(Icons, $"Icon {i}", Unselected, new(i * 60, 0), new(24, 24));
        }
        Prev = Ui.Button(canvas.Transform, "Prev", "<", new(-300, -600), new(160, 120), Palette.Card, Palette.Ink);
        Next = Ui.Button(canvas.Transform, "Next", ">", new(300, -600), new(160, 120), Palette.Card, Palette.Ink);
        Snap = s.Second ? view.GameObject.AddComponent<ScrollSnapRect1>() : view.GameObject.AddComponent<ScrollSnapRect>();
        // The component is attached before its fields are filled, so the start page and icons
        // count only if it reads them after this point.
        Snap.startingPage = s.StartingPage;
        Snap.unselectedPage = Unselected;
        Snap.selectedPage = Selected;
        Snap.pageSelectionIcons = Icons;
        Snap.prevButton = Prev;
        Snap.nextButton = Next;
    }
}

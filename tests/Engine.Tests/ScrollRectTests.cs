/*
 * Checks that dragging a scroll view moves its content by the pointer's travel and keeps a linked
 * scrollbar in step. Setup builds the view and bar and runs one frame before the tests drag with
 * the host, and the caller must dispose the scene it returns.
 */
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public class ScrollRectTests
{
    // A 300-wide view on a 1200-wide content that only scrolls sideways, with a scrollbar.
    private static (TestScene Scene, ScrollRect View, Scrollbar Bar) Setup()
    {
        ScrollRect? view = null; Scrollbar? bar = null;
        var scene = new TestScene(canvas =>
        {
            var go = canvas.CreateChild("view");
            go.Transform.Size = new(300, 400);
            go.AddComponent<Image>();
            view = go.AddComponent<ScrollRect>();
            view.Vertical = false;
            // With inertia off the content rests where the drag leaves it, so exact positions can
            // be asserted after the release.
            view.Inertia = false;
            var content = go.CreateChild("content");
            content.Transform.Size = new(1200, 400);
            view.Content = content.Transform;
            var barObject = canvas.CreateChild("bar", new Vector3(0, -300, 0));
            barObject.Transform.Size = new(300, 20);
            bar = barObject.AddComponent<Scrollbar>();
            view.HorizontalScrollbar = bar;
        });
        scene.Host.Frame();
        return (scene, view!, bar!);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void The_content_follows_the_pointer_from_the_press_however_coarse_the_moves(int steps)
    {
        var (scene, view, _) = Setup();
        using var _s = scene;

        scene.Host.Drag(Vector2.Zero, new Vector2(-150, 0), 0.2, steps);

        Assert.Equal(-150, view.Content!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_scrollbar_shows_a_new_position_as_soon_as_the_content_moves()
    {
        var (scene, view, bar) = Setup();
        using var _s = scene;
        var seen = new List<(float Bar, float View)>();
        // The bar is read inside the callback, so it has to be updated before the listeners run; a
        // bar that caught up later would record an old value.
        view.OnValueChanged.AddListener(p => seen.Add((bar.Value, p.X)));

        scene.Host.Drag(Vector2.Zero, new Vector2(-300, 0), 0.2, steps: 4);

        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.Equal(s.View, s.Bar, 5));
        // The content can travel 1200 - 300 = 900 and starts centred, at 0.5; moving it 300 to the
        // left adds 300/900, which gives 5/6.
        Assert.Equal(5f / 6, bar.Value, 4);
    }
}

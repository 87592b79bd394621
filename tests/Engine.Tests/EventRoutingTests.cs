/*
 * Checks which object receives a pointer press, and whether it counts as a tap or a drag. Setup
 * builds a draggable list with a button inside it and a hidden panel beside it in the canvas. The
 * tests send clicks and drags through the host, then compare the button's click count with the
 * list's drag events.
 */
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public class EventRoutingTests
{
    private sealed class Dragger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public void OnBeginDrag(PointerEventData data) => Events.Add("begin");
        public void OnDrag(PointerEventData data) => Events.Add("drag");
        public void OnEndDrag(PointerEventData data) => Events.Add("end");
    }

    private sealed record Screen(TestScene Scene, Button Button, GameObject Panel, Dragger Dragger);

    private static Screen Setup()
    {
        Button? button = null; GameObject? panel = null; Dragger? dragger = null;
        var scene = new TestScene(canvas =>
        {
            var list = canvas.CreateChild("list");
            list.Transform.Size = new(600, 600);
            list.AddComponent<Image>().Color = new(0, 0, 0, 0);
            dragger = list.AddComponent<Dragger>();
            var b = list.CreateChild("button");
            b.Transform.Size = new(200, 100);
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
            // Created after the list, and larger than it, so once shown it lies over the button.
            panel = canvas.CreateChild("panel");
            panel.Transform.Size = new(1080, 1920);
            panel.AddComponent<Image>();
            panel.SetActive(false);
        });
        return new Screen(scene, button!, panel!, dragger!);
    }

    [Fact]
    public void A_tap_reaches_the_button_unless_a_shown_panel_lies_over_it_or_it_is_not_interactable()
    {
        var s = Setup();
        using var _ = s.Scene;
        var clicks = 0;
        s.Button.OnClick.AddListener(() => clicks++);

        s.Scene.Host.Click(s.Button.GameObject);
        s.Panel.SetActive(true);
        s.Scene.Host.Click(s.Button.GameObject);
        // The panel is hidden again first, so that only Interactable can stop the third click.
        s.Panel.SetActive(false);
        s.Button.Interactable = false;
        s.Scene.Host.Click(s.Button.GameObject);

        // Of three clicks only the first counts: the second meets the panel, the third a disabled
        // button.
        Assert.Equal(1, clicks);
        Assert.Equal(s.Button.Colors.Disabled, s.Button.TargetGraphic!.StateTint);
    }

    [Fact]
    public void A_press_that_moves_becomes_a_drag_of_the_list_and_is_no_longer_a_tap()
    {
        var s = Setup();
        using var _ = s.Scene;
        var clicks = 0;
        s.Button.OnClick.AddListener(() => clicks++);

        s.Scene.Host.Drag(Vector2.Zero, new Vector2(150, 0), 0.2, steps: 4);

        Assert.Equal(0, clicks);
        // The press lands on the button, but the drag goes to its parent, the list. Begin and end
        // come once, with one drag for each of the four steps.
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "end"], s.Dragger.Events);
    }

    [Fact]
    public void A_small_wobble_stays_a_tap()
    {
        var s = Setup();
        using var _ = s.Scene;
        var clicks = 0;
        s.Button.OnClick.AddListener(() => clicks++);

        // The pointer ends about 5.8 units from where it started, too little to begin a drag, so
        // the click still goes through.
        s.Scene.Host.Drag(Vector2.Zero, new Vector2(5, 3), 0.1, steps: 2);

        Assert.Equal(1, clicks);
        Assert.Empty(s.Dragger.Events);
    }
}

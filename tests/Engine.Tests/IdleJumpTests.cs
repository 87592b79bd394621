/*
 * Checks what a host that jumps the clock over idle time must still deliver: contact reports,
 * tween completions and a correct next due time. The tests build a small scene, let AdvanceJumping
 * or StepJumping move time, and then read the callback counts, the tweened values and
 * World.NextDueTime. TwoAreas serves the contact tests with two overlapping circles, each carrying
 * a StayCounter that counts its enter and stay callbacks.
 */
using System.Numerics;
using Marrowdice.Engine.Physics;
using Marrowdice.Engine.Tweening;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tests;

public class IdleJumpTests
{
    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        public int Enters;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    /// <summary>
    /// The locals are filled by the scene callback, which has run by the time the TestScene
    /// constructor returns, so the null-forgiving return holds. Neither circle is given a position,
    /// so both start in the same place and touch.
    /// </summary>
    private static (TestScene Scene, StayCounter A, StayCounter B) TwoAreas(int layerA, int layerB)
    {
        StayCounter? a = null, b = null;
        var scene = new TestScene(canvas =>
        {
            a = Area(canvas, "a", layerA);
            b = Area(canvas, "b", layerB);
        });
        return (scene, a!, b!);

        static StayCounter Area(GameObject canvas, string name, int layer)
        {
            var go = canvas.CreateChild(name);
            go.Layer = layer;
            go.AddComponent<CircleCollider2D>().Radius = 10;
            return go.AddComponent<StayCounter>();
        }
    }

    [Theory]
    [InlineData(false, 49)]
    [InlineData(true, 0)]
    public void Stays_are_reported_every_step_unless_the_layers_ignore_them(bool ignore, int expected)
    {
        var (scene, a, _) = TwoAreas(3, 4);
        using var _ = scene;
        scene.World.Physics.IgnoreLayerStays(3, 4, ignore);

        // One enter and 49 stays make 50 contact reports in the second. Ignoring stays between
        // layers 3 and 4 must still leave the enter.
        scene.Host.AdvanceJumping(1.0);

        Assert.Equal(1, a.Enters);
        Assert.Equal(expected, a.Stays);
    }

    [Fact]
    public void A_tween_without_callbacks_does_not_stop_the_jumping_clock_but_one_with_a_completion_does()
    {
        var scene = new TestScene(canvas => canvas.CreateChild("mover"));
        using var _ = scene;
        var mover = scene.Host.Find("mover")!.Transform;
        mover.TweenLocalMove(new Vector3(100, 0, 0), 0.5f);
        var completed = false;
        mover.TweenScale(2f, 0.3f).OnComplete(() => completed = true);
        scene.Host.Frame();

        // The scale tween has a completion callback, so the clock must halt at its end, 0.3 s. The
        // move tween runs on to 0.5 s without a listener and therefore leaves no due time behind.
        scene.Host.StepJumping(10);

        Assert.True(completed);
        Assert.Equal(0.3, scene.Host.Now, 6);
        Assert.Equal(double.PositiveInfinity, scene.World.NextDueTime());
        scene.Host.AdvanceJumping(1);
        Assert.Equal(new Vector3(100, 0, 0), mover.LocalPosition);
    }

    [Fact]
    public void A_tween_that_moves_a_contact_area_is_followed_step_by_step()
    {
        var (scene, a, b) = TwoAreas(0, 0);
        using var _ = scene;
        // Moved before time first advances: 200 units is more than the two radii together (20), so
        // no enter is counted yet.
        b.Transform.LocalPosition = new Vector3(200, 0, 0);
        scene.Host.AdvanceJumping(0.1);
        Assert.Equal(0, a.Enters);

        // On its way the mover passes the other area and leaves it behind: a single jump would miss the meeting.
        b.Transform.TweenLocalMove(new Vector3(-200, 0, 0), 1f).SetEase(Ease.Linear);
        // From 200 to -200 in 1 s is 400 units a second, so the circles overlap for only about 0.1
        // s in the middle of the move.
        scene.Host.AdvanceJumping(2);

        Assert.Equal(1, a.Enters);
        Assert.False(scene.World.Physics.AreTouching(a.GetComponent<Collider2D>()!, b.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void Making_a_picture_needs_no_frame_of_its_own()
    {
        var scene = new TestScene(_ => { });
        using var _ = scene;
        scene.Host.Frame();
        var canvas = scene.Host.Find("Canvas")!;

        var before = scene.World.NextDueTime();
        canvas.CreateChild("picture").AddComponent<Image>();

        // An unchanged due time shows that the new Image asked for no earlier frame; the next
        // check shows that this due time still lies ahead of the clock.
        Assert.Equal(before, scene.World.NextDueTime());
        Assert.True(before > scene.World.Clock.Time);
    }
}

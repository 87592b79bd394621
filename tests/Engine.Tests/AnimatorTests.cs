/*
 * Checks how an Animator plays, scales, stops and restarts a clip by reading the x position the
 * clip drives. Setup makes one slider whose default clip covers 100 units in a second, so x is the
 * percentage of the clip played. Tests move time by hand, with Frame(0) letting the clip start
 * before any time is counted.
 */
using Marrowdice.Engine.Tweening;

namespace Marrowdice.Engine.Tests;

public class AnimatorTests
{
    // A clip that slides its object 0 -> 100 on x in 1 s, linearly, and starts over.
    private static readonly AnimationClip Slide = new("Slide",
        go => [go.Transform.TweenLocalMove(new Vector3(100, 0, 0), 1).SetEase(Ease.Linear).SetLoops(-1)],
        go => go.Transform.LocalPosition = Vector3.Zero);

    private static (TestScene Scene, Animator Animator) Setup()
    {
        // Assigned inside the scene callback, so the non-null return relies on TestScene having
        // run it by then.
        Animator? animator = null;
        var scene = new TestScene(canvas =>
        {
            animator = canvas.CreateChild("slider").AddComponent<Animator>().Add(Slide);
            animator.DefaultClip = "Slide";
        });
        return (scene, animator!);
    }

    // Where the clip stands 0.5 s after the speed was set on its first frame, by speed: at 0 or below it holds.
    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(0.5f, 25f)]
    [InlineData(1.5f, 75f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.4f, 0f)]
    public void The_speed_scales_the_running_clip(float speed, float x)
    {
        var (scene, animator) = Setup();
        using var _ = scene;
        scene.Host.Frame(0);

        animator.Speed = speed;
        scene.Host.Advance(0.5);

        Assert.Equal(x, animator.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_clip_started_after_the_speed_was_set_plays_at_that_speed()
    {
        var (scene, animator) = Setup();
        using var _ = scene;
        animator.Speed = 0.5f;

        animator.Play("Slide");
        scene.Host.Frame(0);
        scene.Host.Advance(1);

        // One second at half speed covers half the clip, well before the loop would start over.
        Assert.Equal(50, animator.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void A_stopped_clip_stays_where_it_stood_until_the_animator_is_enabled_again()
    {
        var (scene, animator) = Setup();
        using var _ = scene;
        scene.Host.Frame(0);
        scene.Host.Advance(0.3);

        animator.Stop();
        scene.Host.Advance(0.5);

        // The clip had run 0.3 s, and the 0.5 s after Stop adds nothing.
        Assert.Equal(30, animator.Transform.LocalPosition.X, 2);
        Assert.Null(animator.CurrentClip);
        Assert.False(animator.IsPlaying);
        // Switching the object off and on starts the default clip afresh, so 0.25 s later x is 25
        // and not 55.
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        scene.Host.Frame(0);
        scene.Host.Advance(0.25);
        Assert.Equal(25, animator.Transform.LocalPosition.X, 2);
    }
}

/*
 * Checks tween values at chosen moments of engine time. Setup makes a scene with one target
 * object, each test starts its tweens on it, and Host.Advance moves the clock by the given seconds
 * before the values are compared. Eases are set to linear where a value partway is asserted by
 * plain proportion. The caller of Setup owns the scene, hence the using declaration at the top of
 * the tests.
 */
using Marrowdice.Engine.Tweening;

namespace Marrowdice.Engine.Tests;

public class TweenTests
{
    private static (TestScene Scene, GameObject Target) Setup()
    {
        GameObject? target = null;
        var scene = new TestScene(canvas => target = canvas.CreateChild("target"));
        return (scene, target!);
    }

    // The value of a linear 0 -> 10 tween of 1 s with two yoyo loops, by time since its start.
    [Theory]
    [InlineData(0.25, 2.5)]
    [InlineData(1.0, 10)]
    [InlineData(1.5, 5)]
    [InlineData(2.5, 0)]
    public void A_yoyo_tween_goes_out_and_back(double at, float expected)
    {
        var (scene, target) = Setup();
        using var _ = scene;
        var value = 0f;
        target.TweenFloat(() => value, v => value = v, 10, 1).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        // Each loop lasts 1 s: at 1.5 s the second is halfway back, which gives 5, and at 2.5 s
        // both are over and the value rests at 0.
        scene.Host.Advance(at);

        Assert.Equal(expected, value, 3);
    }

    // Where a path tween through (10, 0) and (10, 10), 0.1 s a leg, stands by time since its start.
    [Theory]
    [InlineData(0.05, 5, 0)]
    [InlineData(0.1, 10, 0)]
    [InlineData(0.15, 10, 5)]
    [InlineData(0.3, 10, 10)]
    public void A_path_tween_walks_its_legs_one_after_another(double at, float x, float y)
    {
        var (scene, target) = Setup();
        using var _ = scene;
        // Position is compared relative to where the target starts, so the result doesn't depend
        // on where the canvas places it.
        var origin = target.Transform.Position;
        target.Transform.TweenPath([origin + new Vector3(10, 0, 0), origin + new Vector3(10, 10, 0)], 0.1f);

        scene.Host.Advance(at);

        Assert.Equal(x, target.Transform.Position.X - origin.X, 3);
        Assert.Equal(y, target.Transform.Position.Y - origin.Y, 3);
    }

    [Fact]
    public void A_tween_starts_after_its_delay_reads_its_start_then_and_completes_once()
    {
        var (scene, target) = Setup();
        using var _ = scene;
        var completions = 0;
        target.Transform.TweenLocalMove(new Vector3(100, 0, 0), 0.2f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // The target is moved after the tween is created but within its delay, so a start value
        // read too early would be 0 instead of 50.
        target.Transform.LocalPosition = new Vector3(50, 0, 0);

        scene.Host.Advance(0.6);
        // 0.1 s of the 0.2 s have passed since the delay ended, so the target is halfway from 50
        // to 100, at 75; a start at 0 would give 50.
        Assert.Equal(75, target.Transform.LocalPosition.X, 2);
        scene.Host.Advance(0.2);

        // 0.8 s is past the end at 0.7 s, so the target must stop at 100 and the callback must not
        // run again.
        Assert.Equal(100, target.Transform.LocalPosition.X, 3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Played_backwards_a_kept_tween_returns_to_its_start()
    {
        var (scene, target) = Setup();
        using var _ = scene;
        // Auto-kill is switched off because a tween that is dropped on reaching its end could not
        // be played backwards afterwards.
        var tween = target.Transform.TweenScale(2f, 0.4f).SetEase(Ease.Linear).SetAutoKill(false);
        scene.Host.Advance(0.4);
        Assert.Equal(2, target.Transform.LocalScale.X, 3);

        tween.PlayBackwards();
        // Half of the 0.4 s is played back, taking the scale from 2 to 1.5; the 0.3 s that follow
        // overrun the remaining 0.2 s, and the scale must stop at 1.
        scene.Host.Advance(0.2);
        Assert.Equal(1.5f, target.Transform.LocalScale.X, 2);
        scene.Host.Advance(0.3);

        Assert.Equal(1, target.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Pause_holds_kill_stops_complete_jumps_to_the_end_and_a_destroyed_target_ends_its_tweens()
    {
        var (scene, target) = Setup();
        using var _ = scene;
        var a = 0f; var b = 0f; var c = 0f;
        var paused = target.TweenFloat(() => a, v => a = v, 10, 1).SetEase(Ease.Linear);
        var killed = target.TweenFloat(() => b, v => b = v, 10, 1).SetEase(Ease.Linear);
        var completed = target.TweenFloat(() => c, v => c = v, 10, 1).SetEase(Ease.Linear);
        scene.Host.Advance(0.5);

        paused.Pause();
        killed.Kill();
        completed.Complete();
        scene.Host.Advance(0.25);

        // All three stood at 5 after 0.5 s. A tween still running would have reached 7.5 by now,
        // so the two fives show that pause and kill both hold the value.
        Assert.Equal((5f, 5f, 10f), (MathF.Round(a), MathF.Round(b), c));
        // Resumed first, so that a running tween is there to be removed when its target is
        // destroyed.
        paused.Play();
        EngineObject.Destroy(target);
        scene.Host.Advance(0.25);
        Assert.Equal(0, scene.World.Tweens.Count);
    }

    [Fact]
    public void An_unscaled_tween_runs_while_engine_time_is_stopped()
    {
        var (scene, target) = Setup();
        using var _ = scene;
        var scaled = 0f; var unscaled = 0f;
        target.TweenFloat(() => scaled, v => scaled = v, 1, 0.5f);
        target.TweenFloat(() => unscaled, v => unscaled = v, 1, 0.5f).SetUpdate(unscaledTime: true);
        Time.TimeScale = 0;

        scene.Host.Advance(0.6);

        // The unscaled tween needs 0.5 s and got 0.6 s, so it has reached 1, while the scaled one
        // has not left 0.
        Assert.Equal((0f, 1f), (scaled, unscaled));
    }
}

/*
 * Checks that AdvanceJumping goes straight from one due time to the next without losing accuracy.
 * A coroutine with four waits and a tween run side by side on one probe, each noting the clock
 * when it wakes or ends.
 */
using System.Collections;
using Marrowdice.Engine.Routines;
using Marrowdice.Engine.Tweening;

namespace Marrowdice.Engine.Tests;

public class HeadlessClockTests
{
    [Fact]
    public void Jumping_skips_idle_frames_but_wakes_every_wait_and_tween_at_its_exact_time()
    {
        Probe? probe = null;
        using var scene = new TestScene(canvas => probe = canvas.CreateChild("probe").AddComponent<Probe>());
        var wakes = new List<double>();
        var tweenDone = double.NaN;
        probe!.StartCoroutine(Steps());
        probe.TweenFloat(() => 0, _ => { }, 1, 0.35f).OnComplete(() => tweenDone = scene.World.Clock.Time);
        var framesBefore = Time.FrameCount;

        scene.Host.AdvanceJumping(5);

        // The waits add up: 0.9, then 0.2 twice, then 3.
        Assert.Equal([0.9, 1.1, 1.3, 4.3], wakes.Select(t => Math.Round(t, 9)));
        Assert.Equal(0.35, tweenDone, 9);
        // Four wakes and one tween end need few frames, whereas 5 s at 60 frames a second would
        // take 300.
        Assert.True(Time.FrameCount - framesBefore <= 8, $"{Time.FrameCount - framesBefore} frames");

        IEnumerator Steps()
        {
            yield return new WaitForSeconds(0.9f);
            wakes.Add(scene.World.Clock.Time);
            for (var i = 0; i < 2; i++)
            {
                yield return new WaitForSeconds(0.2f);
                wakes.Add(scene.World.Clock.Time);
            }
            yield return new WaitForSeconds(3f);
            wakes.Add(scene.World.Clock.Time);
        }
    }
}

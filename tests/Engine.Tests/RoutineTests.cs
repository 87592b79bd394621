/*
 * Pins down when coroutines start, resume, nest, stop and fail. A test builds a scene holding one
 * Probe component through Setup, starts a local iterator on it and then steps frames by hand, so
 * the timing depends on the frame lengths it passes and not on the machine. The iterators report
 * back through captured locals, which the test checks between or after frames. The scene is
 * disposed when the test ends.
 */
using System.Collections;
using Marrowdice.Engine.Routines;

namespace Marrowdice.Engine.Tests;

public class RoutineTests
{
    private static (TestScene Scene, Probe Probe) Setup()
    {
        Probe? probe = null;
        // The scene runs this callback while it is being built, so the probe is set by the time
        // Setup returns. The caller owns the scene and has to dispose it.
        var scene = new TestScene(canvas => probe = canvas.CreateChild("probe").AddComponent<Probe>());
        return (scene, probe!);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_yield()
    {
        var (scene, probe) = Setup();
        using var _ = scene;
        var steps = new List<string>();

        probe.StartCoroutine(Body());
        steps.Add("after start");

        Assert.Equal(["before yield", "after start"], steps);
        scene.Host.Frame();
        Assert.Equal(["before yield", "after start", "after yield"], steps);

        IEnumerator Body()
        {
            steps.Add("before yield");
            yield return null;
            steps.Add("after yield");
        }
    }

    // Each row: the wait, the frame length, and the engine time of the first frame at or after the wait.
    public static TheoryData<float, double, double> WaitRows => new()
    {
        { 0.9f, 1.0 / 60, 54.0 / 60 },
        { 0.2f, 0.05, 0.2 },
        { 0.2f, 0.15, 0.3 },
        { 1f, 0.3, 1.2 },
    };

    /// <summary>
    /// With a wait of 0.2 and frames of 0.15, time 0.15 is too early and 0.30 is the first frame
    /// past it. The row with frames of 0.05 is stricter: 0.2f widened to a double lies slightly
    /// above 0.2, yet the routine must resume on the fourth frame and not at 0.25.
    /// </summary>
    [Theory, MemberData(nameof(WaitRows))]
    public void A_timed_wait_resumes_on_the_first_frame_at_or_after_its_time(float wait, double frame, double expected)
    {
        var (scene, probe) = Setup();
        using var _ = scene;
        double? resumedAt = null;
        probe.StartCoroutine(Body());

        // The cap of 200 frames turns a routine that does not resume into a failed test instead of
        // an endless loop.
        for (var i = 0; i < 200 && resumedAt is null; i++) scene.Host.Frame(frame);

        Assert.Equal(expected, resumedAt!.Value, 6);

        IEnumerator Body()
        {
            yield return new WaitForSeconds(wait);
            resumedAt = scene.World.Clock.Time;
        }
    }

    [Fact]
    public void A_real_time_wait_runs_on_while_engine_time_is_stopped()
    {
        var (scene, probe) = Setup();
        using var _ = scene;
        var scaledDone = false;
        var realDone = false;
        Time.TimeScale = 0;
        probe.StartCoroutine(Scaled());
        probe.StartCoroutine(Real());

        // Stepping 1.1 s covers both one-second waits, but at a time scale of 0 engine time gains
        // nothing, so only the real-time wait can end.
        scene.Host.Advance(1.1);

        Assert.True(realDone);
        Assert.False(scaledDone);

        IEnumerator Scaled() { yield return new WaitForSeconds(1); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1); realDone = true; }
    }

    [Fact]
    public void A_nested_routine_hands_back_in_the_same_frame_it_ends()
    {
        var (scene, probe) = Setup();
        using var _ = scene;
        var log = new List<(string, long)>();
        probe.StartCoroutine(Outer());

        scene.Host.Advance(0.5);

        // Both expected frame numbers come from the first log entry, so this fixes the order and
        // the shared frame without saying which frame it is.
        Assert.Equal([("inner done", log[0].Item2), ("outer resumed", log[0].Item2)], log);

        IEnumerator Outer()
        {
            // Yielding another iterator makes the outer routine wait until that one has ended.
            yield return Inner();
            log.Add(("outer resumed", Time.FrameCount));
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.2f);
            log.Add(("inner done", Time.FrameCount));
        }
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var (scene, probe) = Setup();
        using var _ = scene;
        var open = false;
        var passed = false;
        probe.StartCoroutine(Body());

        scene.Host.Frames(3);
        Assert.False(passed);
        // The condition changes between frames, so the very next frame has to test it again and
        // let the routine go on.
        open = true;
        scene.Host.Frame();
        Assert.True(passed);

        IEnumerator Body() { yield return new WaitUntil(() => open); passed = true; }
    }

    public enum Ending { StopOne, StopAll, Deactivate, Destroy }

    [Theory]
    [InlineData(Ending.StopOne)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    public void A_routine_ends_when_stopped_or_with_its_object(Ending ending)
    {
        var (scene, probe) = Setup();
        using var _ = scene;
        var ticks = 0;
        var cleanedUp = false;
        var handle = probe.StartCoroutine(Forever());
        // The routine is now suspended at the yield inside its try block, so ending it has cleanup
        // to run.
        scene.Host.Frames(2);

        switch (ending)
        {
            case Ending.StopOne: probe.StopCoroutine(handle); break;
            case Ending.StopAll: probe.StopAllCoroutines(); break;
            case Ending.Deactivate: probe.GameObject.SetActive(false); break;
            case Ending.Destroy: EngineObject.Destroy(probe.GameObject); break;
        }
        var before = ticks;
        scene.Host.Frames(3);

        // One more tick is allowed, so an ending that takes hold during the next frame passes too;
        // a second tick over the three frames fails.
        Assert.True(ticks <= before + 1);
        Assert.False(handle.IsRunning);
        // The loop has no exit of its own, so the finally block runs only if the engine disposes
        // the iterator when it ends the routine.
        Assert.True(cleanedUp);

        IEnumerator Forever()
        {
            try
            {
                while (true) { ticks++; yield return null; }
            }
            finally
            {
                cleanedUp = true;
            }
        }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_the_frame_goes_on()
    {
        var (scene, probe) = Setup();
        using var _ = scene;
        probe.StartCoroutine(Failing());

        // The exception comes after the first yield, so it is thrown while a frame runs and not
        // from StartCoroutine. Frames returning normally shows that it did not escape to the host.
        scene.Host.Frames(2);

        Assert.Contains(scene.Log.At(Logging.LogLevel.Error), m => m.Contains("went wrong"));
        Assert.Contains("Update", probe.Calls);

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("went wrong");
        }
    }
}

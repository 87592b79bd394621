/*
 * Pins down the order in which a behaviour's callbacks run, when a destroyed object really goes,
 * and how time passes in the background. Each test builds a scene, moves it on by frames or by
 * seconds, and reads the outcome. Most use a Probe, whose Calls list holds the callback names in
 * the order they came; Duplicate covers an object that destroys itself in Awake.
 */
namespace Marrowdice.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Scene_objects_are_wired_before_awake_and_start_precedes_the_first_update()
    {
        Probe? probe = null;
        using var scene = new TestScene(canvas =>
        {
            probe = canvas.CreateChild("probe").AddComponent<Probe>();
            // Set after AddComponent, yet Awake must already see it: waking waits until the scene
            // callback has finished.
            probe.Wired = "field set by the builder";
        });

        Assert.Equal("field set by the builder", probe!.SeenInAwake);
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
        scene.Host.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_shown_and_disabling_stops_updates()
    {
        Probe? probe = null;
        using var scene = new TestScene(canvas =>
        {
            var hidden = canvas.CreateChild("hidden");
            hidden.SetActive(false);
            probe = hidden.AddComponent<Probe>();
        });
        // Two frames pass without a single call, not even Awake, because the object was inactive
        // from the start.
        scene.Host.Frames(2);
        Assert.Empty(probe!.Calls);

        probe.GameObject.SetActive(true);
        scene.Host.Frame();
        // OnDisable is recorded, and the frame that follows must not add a second Update.
        probe.Enabled = false;
        scene.Host.Frame();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable"], probe.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        Probe? probe = null;
        using var scene = new TestScene(canvas => probe = canvas.CreateChild("probe").AddComponent<Probe>());
        scene.Host.Frame();

        // Destroy only marks the object: it can still be found until the next frame has run, so
        // code later in the same frame may go on using it. OnDestroy is the last call it gets.
        EngineObject.Destroy(probe!.GameObject);
        Assert.False(probe.GameObject.IsDestroyed);
        Assert.NotNull(GameObject.Find("probe"));
        scene.Host.Frame();

        Assert.True(probe.GameObject.IsDestroyed);
        Assert.Null(GameObject.Find("probe"));
        Assert.Equal("OnDestroy", probe.Calls[^1]);
    }

    private sealed class Duplicate : Behaviour
    {
        /// <summary>
        /// The count is static and so outlives the scene; the test sets it to 0 first, or an
        /// earlier run could spoil the result.
        /// </summary>
        public static int Starts;
        protected override void Awake() => Destroy(GameObject);
        protected override void Start() => Starts++;
    }

    [Fact]
    public void An_object_that_destroys_itself_while_waking_never_starts()
    {
        Duplicate.Starts = 0;
        using var scene = new TestScene(canvas => canvas.CreateChild("second").AddComponent<Duplicate>());

        scene.Host.Frames(2);

        Assert.Equal(0, Duplicate.Starts);
        Assert.Null(GameObject.Find("second"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_engine_time()
    {
        GameObject? effect = null;
        using var scene = new TestScene(canvas => effect = canvas.CreateChild("effect"));
        // The 1.5 s count from this call: after 1.49 s the object is still there, and after 1.51 s
        // it is gone.
        EngineObject.Destroy(effect!, 1.5f);

        scene.Host.Advance(1.49);
        Assert.False(effect!.IsDestroyed);
        scene.Host.Advance(0.02);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Background_and_return_are_told_and_engine_time_stands_still_meanwhile()
    {
        Probe? probe = null;
        using var scene = new TestScene(canvas => probe = canvas.CreateChild("probe").AddComponent<Probe>());
        scene.Host.Advance(1);
        var engineBefore = Time.Elapsed;
        var realBefore = Time.RealtimeSinceStartup;

        scene.Host.StayInBackground(20);
        scene.Host.Frame();

        Assert.Contains("Pause True", probe!.Calls);
        Assert.Contains("Pause False", probe.Calls);
        // Of the 20 s away, engine time takes in nothing: it grows by the one frame of 1/60 s that
        // runs after the return, while real time grows by at least 20 s.
        Assert.Equal(engineBefore + 1f / 60, Time.Elapsed, 4);
        Assert.True(Time.RealtimeSinceStartup >= realBefore + 20);
    }
}

/*
 * Checks when a requested scene change takes effect and which objects outlive it. The tests start
 * in a TestScene, which opens on "Test", ask SceneManager for another scene and then run frames on
 * the host, because the request alone changes nothing.
 */
namespace Marrowdice.Engine.Tests;

public class SceneLoadTests
{
    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_kept_objects_survive_it()
    {
        Probe? kept = null, dropped = null;
        using var scene = new TestScene(canvas =>
        {
            // This object hangs under the canvas of "Test" and so goes with that scene, while the
            // keeper below has no parent and is marked to stay.
            dropped = canvas.CreateChild("dropped").AddComponent<Probe>();
            var keeper = new GameObject("keeper");
            kept = keeper.AddComponent<Probe>();
            EngineObject.DontDestroyOnLoad(keeper);
        });

        SceneManager.LoadScene("Other");
        // The old name must still be active here: the request waits for the frame to finish.
        Assert.Equal("Test", SceneManager.ActiveSceneName);
        scene.Host.Frame();

        Assert.Equal("Other", SceneManager.ActiveSceneName);
        Assert.True(dropped!.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.NotNull(GameObject.Find("keeper"));
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_the_scene_stays()
    {
        using var scene = new TestScene();
        SceneManager.LoadScene("Nowhere");
        scene.Host.Frame();

        Assert.Equal("Test", SceneManager.ActiveSceneName);
        Assert.Contains(scene.Log.At(Logging.LogLevel.Error), m => m.Contains("Nowhere"));
    }

    [Fact]
    public void An_async_load_completes_and_a_routine_waiting_on_it_resumes_in_the_new_scene()
    {
        string? seen = null;
        using var scene = new TestScene(canvas =>
        {
            var keeper = new GameObject("keeper");
            EngineObject.DontDestroyOnLoad(keeper);
            keeper.AddComponent<Probe>();
        });
        var probe = GameObject.Find("keeper")!.GetComponent<Probe>()!;
        // The routine runs on the kept object, since one on an object of the old scene would end
        // with that scene before it could set seen.
        probe.StartCoroutine(LoadAndLook());
        scene.Host.Frames(2);

        Assert.Equal("Other", seen);

        System.Collections.IEnumerator LoadAndLook()
        {
            yield return SceneManager.LoadSceneAsync("Other");
            seen = SceneManager.ActiveSceneName;
        }
    }
}

using Marrowdice.Engine.Hosting;
using Marrowdice.Game.Ads;
using Marrowdice.Game.Ads.Sdk;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Tests.Ads;

/// <summary>
/// A game on the headless host with the ad controller running over a chosen network, in a small scene that has a
/// "Canvas" (and, when asked, the backend client); a second scene to change to.
/// </summary>
internal sealed class AdBench : IDisposable
{
    public const string Scene = "AdProbe", OtherScene = "AdProbe2", SceneWithController = "AdProbe3";

    public AdBench(Func<AdNetwork>? network = null, IReadOnlyDictionary<string, string?>? settings = null, bool backendClient = false)
    {
        Game = new GameHost(settings: settings, extraScenes: r => r
            .Add(Scene, () =>
            {
                Ui.Canvas();
                if (!backendClient) return;
                var client = new GameObject("RestApiManager").AddComponent<RestApiManager>();
                client.processingLoadingPanel = new Prefab("Loading", parent => new GameObject("Loading", parent));
            })
            .Add(OtherScene, () => Ui.Canvas())
            .Add(SceneWithController, () =>
            {
                Ui.Canvas();
                AdManagerObject.Create();
            }));
        if (network is not null) AdSdk.Network = network();
        Game.Open(Scene);
        Ads = AdManager.Instance;
        Host.Frame();
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public AdManager Ads { get; }

    /// <summary>The network, when the bench runs the scripted one.</summary>
    public ScriptedAdNetwork Scripted => (ScriptedAdNetwork)AdSdk.Network;

    /// <summary>The overlay the controller shows while an interstitial is on its way, if any.</summary>
    public GameObject? Overlay => Host.Find("LoadingOverlay");

    /// <summary>The scripted network becomes ready and the controller runs its start-up.</summary>
    public void ScriptedReady()
    {
        Scripted.BecomeReady();
        Host.Frame();
    }

    /// <summary>The scripted network becomes ready and loads an interstitial.</summary>
    public void ScriptedInterstitialLoaded()
    {
        ScriptedReady();
        Scripted.LoadSucceeds(AdFormat.Interstitial);
        Host.Frame();
    }

    /// <summary>Runs the clock, jumping over idle stretches, until the condition holds or the time is up.</summary>
    public bool JumpUntil(Func<bool> condition, double maxSeconds)
    {
        var limit = Host.Now + maxSeconds;
        while (!condition())
        {
            if (Host.Now >= limit - 1e-9) return false;
            Host.StepJumping(limit);
        }
        return true;
    }

    /// <summary>True when the object is the ancestor or lies under it.</summary>
    public static bool IsWithin(GameObject? target, GameObject ancestor)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    public void Dispose() => Game.Dispose();
}

using Marrowdice.Game.Backend;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Tests.Backend;

/// <summary>A screen that counts how often the profile answers ask it to refresh.</summary>
internal sealed class ProfileScreenProbe : Behaviour, IProfileScreen
{
    public int Refreshes { get; private set; }
    public void refreshPlayerData() => Refreshes++;
}

/// <summary>
/// The game pointed at a loopback server, opened on a small scene (named as asked) that holds a "Canvas", the real
/// backend client and a profile screen.
/// </summary>
internal sealed class BackendProbe : IDisposable
{
    public BackendProbe(LoopbackBackend? server, string scene = "Probe", IReadOnlyDictionary<string, string?>? settings = null)
    {
        Server = server;
        Game = new GameHost(settings: settings ?? server?.Settings, extraScenes: r =>
        {
            StubScenes.Add(r);
            r.Add(scene, () =>
            {
                Ui.Canvas().AddComponent<ProfileScreenProbe>();
                BackendClient.Place();
            });
        });
        Game.Open(scene);
    }

    public LoopbackBackend? Server { get; }
    public GameHost Game { get; }
    public RestApiManager Api => RestApiManager.Instance!;
    public ProfileScreenProbe Screen => GameObject.Find("Canvas")!.GetComponent<ProfileScreenProbe>()!;
    public bool LoadingShown => Game.Host.Find("LoadingOverlay") is not null;

    /// <summary>Starts a routine on the backend client and runs the frame in which its answer is handled.</summary>
    public void Run(IEnumerator routine)
    {
        Api.StartCoroutine(routine);
        Game.Host.Frame();
    }

    public void Dispose() => Game.Dispose();
}

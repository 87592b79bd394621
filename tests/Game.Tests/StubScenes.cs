using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Tests;

/// <summary>Empty stand-ins (a "Canvas" only) for the scenes the start-up screens lead to that are not built yet.</summary>
internal static class StubScenes
{
    private static readonly string[] Destinations = ["Ludo_Home_Scene", "home"];

    public static void Add(SceneRegistry registry)
    {
        foreach (var name in Destinations)
            if (!registry.Contains(name)) registry.Add(name, () => Ui.Canvas());
    }
}

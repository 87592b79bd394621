using Marrowdice.Engine.Routines;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Scenes.OnlineHome;

/// <summary>
/// The online home opened from the command line needs a session: without a stored token the device signs in first,
/// against the configured backend, before the scene opens (there is no frame loop yet to run it as a routine).
/// </summary>
public static class LaunchSignIn
{
    /// <summary>Signs in by device when no token is stored; a failure is logged and the home opens without one.</summary>
    public static void SignInIfNeeded()
    {
        if (PlayerPrefs.GetString("token").Length > 0) return;
        var request = BackendRequest.Post(StaticStrings.loginApi + "getdeviceId", [new("deviceId", World.Current.Platform.Device.DeviceId)],
            member: false, loadingOverlay: null, bodyLogPrefix: null, answer =>
            {
                if (!answer.Is("user find successfully") || LenientJson.Text(answer.Data, "data") is not { Length: > 0 } token)
                {
                    Debug.LogWarning($"The device sign-in was refused ({answer.Message}); the online home opens signed out.");
                    return;
                }
                PlayerPrefs.SetString("token", token);
            });
        RunToEnd(request);
    }

    // Steps the request, waiting where it waits on the network.
    private static void RunToEnd(IEnumerator routine)
    {
        var steps = new Stack<IEnumerator>([routine]);
        while (steps.Count > 0)
        {
            var step = steps.Peek();
            if (!step.MoveNext()) { steps.Pop(); continue; }
            switch (step.Current)
            {
                case IEnumerator nested: steps.Push(nested); break;
                case IWait wait: while (wait.KeepWaiting) Thread.Sleep(5); break;
            }
        }
    }
}

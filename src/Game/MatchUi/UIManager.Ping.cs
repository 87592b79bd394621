using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Game.MatchUi;

public sealed partial class UIManager
{
    // How long the ping label waits for the device's own host name to resolve.
    private const float LookupSeconds = 1;

    /// <summary>
    /// The ping label's routine: looks up the device's own host name without holding up the frame, then pings its
    /// first IPv4 address. The match does not depend on it: a lookup that fails or takes too long, or a device
    /// without an IPv4 address, only keeps the label's text, with a warning.
    /// </summary>
    public IEnumerator GetLocalIPAddress()
    {
        var network = World.Current.Platform.Network;
        var lookup = network.LookupHostAsync(network.HostName);
        var giveUp = Time.RealtimeSinceStartup + LookupSeconds;
        yield return new WaitUntil(() => lookup.IsCompleted || Time.RealtimeSinceStartup >= giveUp);
        if (!lookup.IsCompleted)
        {
            Debug.LogWarning($"No ping: Looking up the host name '{network.HostName}' took too long.");
            yield break;
        }
        if (!lookup.IsCompletedSuccessfully)
        {
            Debug.LogWarning("No ping: " + (lookup.Exception?.InnerException?.Message ?? "the host-name lookup was cancelled."));
            yield break;
        }
        if (lookup.Result.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) is not { } address)
        {
            Debug.LogWarning("No ping: No network adapters with an IPv4 address in the system!");
            yield break;
        }
        yield return TestPing(address.ToString());
    }

    /// <summary>Pings an address and shows the time in whole milliseconds on the ping label.</summary>
    public IEnumerator TestPing(string ip)
    {
        Debug.Log("Got ping but not started");
        var reply = World.Current.Platform.Network.PingAsync(IPAddress.Parse(ip));
        yield return new WaitUntil(() => reply.IsCompleted);
        Debug.Log("Got ping");
        if (reply.IsCompletedSuccessfully && reply.Result is { } milliseconds)
        {
            if (ping.IsAlive()) ping.Value = $"{milliseconds} ms";
        }
        else
        {
            Debug.LogWarning($"No answer to the ping of {ip}.");
        }
    }
}

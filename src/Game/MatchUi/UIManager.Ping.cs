using System.Net;
using System.Net.Sockets;

namespace Marrowdice.Game.MatchUi;

public sealed partial class UIManager
{
    // How long the scene's start may wait for the device's own host name to resolve.
    private static readonly TimeSpan LookupLimit = TimeSpan.FromSeconds(1);

    /// <summary>The device's first IPv4 address, after starting the ping to it.</summary>
    /// <exception cref="InvalidOperationException">The device has no IPv4 address.</exception>
    /// <exception cref="TimeoutException">The device's own host name did not resolve in time.</exception>
    public string GetLocalIPAddress()
    {
        var network = World.Current.Platform.Network;
        var lookup = network.LookupHostAsync(network.HostName);
        if (!lookup.Wait(LookupLimit)) throw new TimeoutException($"Looking up the host name '{network.HostName}' took too long.");
        var address = lookup.Result.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new InvalidOperationException("No network adapters with an IPv4 address in the system!");
        var text = address.ToString();
        StartCoroutine(TestPing(text));
        return text;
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

    // The match does not depend on the ping label: a device without an address only keeps the label's text.
    private void StartPingLabel()
    {
        try
        {
            GetLocalIPAddress();
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or AggregateException or SocketException)
        {
            Debug.LogWarning("No ping: " + (e is AggregateException { InnerException: { } inner } ? inner.Message : e.Message));
        }
    }
}

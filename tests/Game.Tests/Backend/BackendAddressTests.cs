using Marrowdice.Engine.Logging;
using Marrowdice.Game.Backend;

namespace Marrowdice.Game.Tests.Backend;

public class BackendAddressTests
{
    // Each row: the base address setting, the authentication base it gives (with the host 10.0.0.5), and whether it is refused.
    public static TheoryData<string, string, bool> Bases => new()
    {
        { "", "http://10.0.0.5:6000/api/v1/auth/", false },
        { "https://play.example.org", "https://play.example.org/api/v1/auth/", false },
        { "https://play.example.org:8443/marrowdice/", "https://play.example.org:8443/marrowdice/api/v1/auth/", false },
        { "http://127.0.0.1:6001", "http://127.0.0.1:6001/api/v1/auth/", false },
        { "http://localhost:6001", "http://localhost:6001/api/v1/auth/", false },
        { "http://[::1]:6001", "http://[::1]:6001/api/v1/auth/", false },
        { "http://192.168.1.20:6000", "http://192.168.1.20:6000/api/v1/auth/", false },
        { "http://10.1.2.3", "http://10.1.2.3/api/v1/auth/", false },
        { "http://172.31.0.9", "http://172.31.0.9/api/v1/auth/", false },
        { "http://play.example.org", "http://10.0.0.5:6000/api/v1/auth/", true },
        { "http://8.8.8.8:6000", "http://10.0.0.5:6000/api/v1/auth/", true },
        { "http://172.32.0.9", "http://10.0.0.5:6000/api/v1/auth/", true },
        { "http://169.254.169.254", "http://10.0.0.5:6000/api/v1/auth/", true },
        { "ftp://127.0.0.1", "http://10.0.0.5:6000/api/v1/auth/", true },
        { "https://user:secret@play.example.org", "http://10.0.0.5:6000/api/v1/auth/", true },
        { "https://play.example.org/?x=1", "http://10.0.0.5:6000/api/v1/auth/", true },
        { "play.example.org", "http://10.0.0.5:6000/api/v1/auth/", true },
    };

    [Theory]
    [MemberData(nameof(Bases))]
    public void The_base_address_wins_over_the_host_and_plain_http_stays_on_this_machine_or_a_private_network(string setting, string login, bool refused)
    {
        using var probe = new BackendProbe(null, settings: new Dictionary<string, string?>
        {
            [GameSettings.BackendHost] = "10.0.0.5", [GameSettings.BackendBaseAddress] = setting,
        });

        Assert.Equal(login, StaticStrings.loginApi);
        Assert.Equal(login.Replace("/auth/", "/member/"), StaticStrings.baseURL);
        Assert.Equal(refused, probe.Game.Log.At(LogLevel.Error).Any(m => m.StartsWith("The backend base address")));
    }

    [Fact]
    public void Requests_go_to_the_base_address_and_not_to_the_host()
    {
        using var server = new LoopbackBackend().Answer("/api/v1/member/getprofile", Tests.OnlineHome.OnlineHome.Profile(balance: 42));
        using var probe = new BackendProbe(server, settings: new Dictionary<string, string?>
        {
            [GameSettings.BackendHost] = "127.0.9.9", [GameSettings.BackendBaseAddress] = $"http://{server.Host}:6000",
        });

        probe.Run(probe.Api.getProfile());

        Assert.Equal("/api/v1/member/getprofile", Assert.Single(server.Requests).Path);
        Assert.Equal(42, probe.Api.playerInfo.balance);
    }

    // Each row: the backend's base address, the picture's address, the picture-hosts setting, and whether it is fetched.
    public static TheoryData<string, string, string, bool> Pictures => new()
    {
        { "http://127.0.0.1:6000", "http://127.0.0.1:6000/ads/1.png", "", true },
        { "https://play.example.org", "https://play.example.org/ads/1.png", "", true },
        { "https://play.example.org", "http://PLAY.example.org/ads/1.png", "", true },
        { "https://play.example.org", "https://cdn.example.net/a.png", "cdn.example.net, img.example.net", true },
        { "https://play.example.org", "https://img.example.net/a.png", "cdn.example.net, img.example.net", true },
        { "https://play.example.org", "https://evil.example.com/a.png", "cdn.example.net", false },
        { "https://play.example.org", "http://169.254.169.254/latest/meta-data", "169.254.169.254", false },
        { "https://play.example.org", "http://127.0.0.1:631/printers", "127.0.0.1", false },
        { "https://play.example.org", "http://192.168.1.1/router.png", "192.168.1.1", false },
        { "https://play.example.org", "http://[fe80::1]/a.png", "[fe80::1]", false },
        { "http://192.168.1.20:6000", "http://192.168.1.30/a.png", "192.168.1.30", true },
        { "http://127.0.0.1:6000", "http://127.0.0.2:6000/a.png", "", false },
        { "https://play.example.org", "file:///etc/passwd", "", false },
        { "https://play.example.org", "ads/1.png", "", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Pictures_come_only_from_the_backend_or_the_listed_hosts_and_never_from_a_local_network_unless_the_backend_is_on_one(
        string backend, string picture, string hosts, bool fetched)
    {
        using var probe = new BackendProbe(null, settings: new Dictionary<string, string?>
        {
            [GameSettings.BackendBaseAddress] = backend, [GameSettings.PictureHosts] = hosts,
        });

        Assert.Equal(fetched, RestApiManager.PictureRefusal(picture) is null);
    }

    [Fact]
    public void A_refused_picture_is_not_asked_for_and_says_why()
    {
        using var pictures = new LoopbackBackend().Answer("/a.png", "x");
        using var probe = new BackendProbe(null, settings: new Dictionary<string, string?> { [GameSettings.BackendHost] = "127.0.9.9" });
        var image = new GameObject("Banner").AddComponent<Image>();

        probe.Run(probe.Api.DownloadAndApplyImage(pictures.Address("/a.png"), image));

        Assert.Empty(pictures.Requests);
        Assert.Contains(probe.Game.Log.At(LogLevel.Warning), m => m.StartsWith($"The picture at '{pictures.Address("/a.png")}' is not fetched"));
    }
}

/*
 * Checks that X-Forwarded-For and X-Forwarded-Proto are believed only when the service is
 * configured to know the sender as a proxy. The test starts a service with a limit of one sign-in
 * a minute, so that two sign-ins from different claimed addresses reveal which address was
 * counted, and then reads a home link to see which scheme was taken.
 */
using System.Net;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

public sealed class ForwardedHeaderTests
{
    // Each row: the proxies the service names; whether a request from this machine's 127.0.0.1 speaks for its client.
    public static TheoryData<string?, bool> Proxies => new()
    {
        { null, false },
        { "127.0.0.9", false },
        { "127.0.0.1", true },
    };

    [Theory]
    [MemberData(nameof(Proxies))]
    public async Task Forwarded_addresses_and_schemes_are_taken_only_from_named_proxies(string? proxy, bool taken)
    {
        var settings = new Dictionary<string, string?> { ["Server:SignInPerMinute"] = "1" };
        if (proxy is not null) settings["Server:KnownProxies:0"] = proxy;
        await using var service = await TestService.StartAsync(new TestServiceOptions { Port = 0, Settings = settings });
        using var client = new ServiceClient(service.CreateClient());

        var first = await client.SendAsync("/api/v1/auth/getdeviceId", """{"deviceId":"a"}"""u8.ToArray(), ("X-Forwarded-For", "203.0.113.1"), ("X-Forwarded-Proto", "https"));
        var second = await client.SendAsync("/api/v1/auth/getdeviceId", """{"deviceId":"a"}"""u8.ToArray(), ("X-Forwarded-For", "198.51.100.1"), ("X-Forwarded-Proto", "https"));
        var home = await client.SendAsync("/api/v1/member/getuiinfo", "{}"u8.ToArray(),
            ("Authorization", "Bearer " + first.Data!.GetValue<string>()), ("X-Forwarded-For", "198.51.100.1"), ("X-Forwarded-Proto", "https"));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(taken ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, second.Status);
        Assert.StartsWith(taken ? "https://" : "http://", home.Data!["socialLink"]![0]!["termscondition"]!.GetValue<string>());
    }
}

using System.Net;
using System.Net.Sockets;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>The test starter on a shared machine, where the addresses it tries first may be taken.</summary>
public sealed class TestServiceStartTests
{
    [Fact]
    public async Task A_game_service_moves_past_a_taken_first_address_to_the_next_free_one()
    {
        using var squatter = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The game tests' services hold the first game addresses for minutes on end; this test starts its search
        // higher, where nobody else looks. Its own squatter must hold the address while the starter looks, or the
        // address could come free in between.
        const int start = 250;
        var first = IPAddress.Parse($"127.0.0.{start}");
        for (var tries = 0; !squatter.IsBound; tries++)
        {
            try
            {
                squatter.Bind(new IPEndPoint(first, TestService.GamePort));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse && tries < 600)
            {
                await Task.Delay(50);
            }
        }
        squatter.Listen();

        await using var service = await TestService.StartForGameAsync(first: start);
        using var client = new ServiceClient(service.CreateClient());

        Assert.NotEqual(first.ToString(), service.Host);
        Assert.Equal(TestService.GamePort, service.Port);
        Assert.NotEmpty(await client.SignInAsync("moved-on"));
    }

    [Fact]
    public async Task A_service_for_the_services_own_tests_reports_the_port_its_listener_took()
    {
        await using var one = await TestService.StartAsync();
        await using var two = await TestService.StartAsync();
        using var client = new ServiceClient(two.CreateClient());

        Assert.NotEqual(one.Port, two.Port);
        Assert.DoesNotContain(0, new[] { one.Port, two.Port });
        Assert.NotEmpty(await client.SignInAsync("bound"));
    }
}

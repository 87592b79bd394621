using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Marrowdice.Server.Bench;

/// <summary>The floor: Kestrel answering a constant profile-sized JSON answer to a POST, with nothing behind it.</summary>
public static class BareEndpoint
{
    private const string Constant =
        """{"message":"user data get successfully","data":[{"firstName":"Player 1234","lastName":"","mobileNumber":"","avatar":0,"uId":"MD12341234","referredCode":"ABCDEFGH","balance":1000,"totalwinning":0,"totalgame":0,"winMatch":0}]}""";

    public static async Task<WebApplication> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/api/v1/member/getprofile", () => Results.Text(Constant, "application/json"));
        await app.StartAsync();
        return app;
    }
}

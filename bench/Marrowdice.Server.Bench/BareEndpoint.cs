using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Marrowdice.Server.Bench;

/// <summary>
/// The floor: Kestrel answering a POST with a constant JSON of the profile answer's size, written whole with its
/// length and the same content type, as the service writes its answers; nothing behind it.
/// </summary>
public static class BareEndpoint
{
    private static readonly byte[] Constant = Encoding.UTF8.GetBytes(
        """{"message":"user data get successfully","data":[{"firstName":"Player 1234","lastName":"","mobileNumber":"","avatar":0,"uId":"MD12341234","referredCode":"ABCDEFGH","balance":1000,"totalwinning":0,"totalgame":0,"winMatch":0}]}""");

    public static async Task<WebApplication> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/api/v1/member/getprofile", (HttpContext http) =>
        {
            http.Response.ContentType = "application/json; charset=utf-8";
            http.Response.ContentLength = Constant.Length;
            return http.Response.Body.WriteAsync(Constant).AsTask();
        });
        await app.StartAsync();
        return app;
    }
}

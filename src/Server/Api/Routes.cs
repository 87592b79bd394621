using Marrowdice.Server.Accounts;

namespace Marrowdice.Server.Api;

/// <summary>The client's two bases: sign-in (rate limited, no token) and member (a token's player).</summary>
public static class Routes
{
    public const string SignInLimit = "sign-in";
    public const string WithdrawLimit = "withdraw";

    public static RouteGroupBuilder Auth(IEndpointRouteBuilder app) =>
        app.MapGroup("/api/v1/auth").RequireRateLimiting(SignInLimit);

    public static RouteGroupBuilder Member(IEndpointRouteBuilder app) =>
        app.MapGroup("/api/v1/member").AddEndpointFilter<MemberFilter>();
}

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
        MemberCheckingItsOwnToken(app).AddEndpointFilter<MemberFilter>();

    /// <summary>The member base without the token filter, for an endpoint that checks the token in the query that reads its answer.</summary>
    public static RouteGroupBuilder MemberCheckingItsOwnToken(IEndpointRouteBuilder app) => app.MapGroup("/api/v1/member");
}

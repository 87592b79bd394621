using System.Globalization;
using Marrowdice.Server.Accounts;

namespace Marrowdice.Server.Api;

/// <summary>The client's two bases: sign-in (limited per address, no token) and member (a token's player).</summary>
public static class Routes
{
    public static RouteGroupBuilder Auth(IEndpointRouteBuilder app) =>
        app.MapGroup("/api/v1/auth").AddEndpointFilter((context, next) =>
            context.HttpContext.RequestServices.GetRequiredService<RequestLimits>().TrySignIn(context.HttpContext.Connection.RemoteIpAddress)
                ? next(context)
                : ValueTask.FromResult<object?>(TooMany));

    public static RouteGroupBuilder Member(IEndpointRouteBuilder app) =>
        MemberCheckingItsOwnToken(app).AddEndpointFilter<MemberFilter>();

    /// <summary>The member base without the token filter, for an endpoint that checks the token in the query that reads its answer.</summary>
    public static RouteGroupBuilder MemberCheckingItsOwnToken(IEndpointRouteBuilder app) => app.MapGroup("/api/v1/member");

    /// <summary>
    /// Limits a member endpoint per player. It runs after the member filter, so a request whose token is not live is
    /// answered before it counts, and however the header is written, one player's requests share one count.
    /// </summary>
    public static RouteHandlerBuilder LimitedPerMember(this RouteHandlerBuilder endpoint, Func<RequestLimits, WindowLimit> limit) =>
        endpoint.AddEndpointFilter((context, next) =>
            limit(context.HttpContext.RequestServices.GetRequiredService<RequestLimits>()).TryTake(Accounts.Member.Of(context.HttpContext).PlayerId.ToString(CultureInfo.InvariantCulture))
                ? next(context)
                : ValueTask.FromResult<object?>(TooMany));

    private static IResult TooMany => Answer.WithStatus(RequestLimits.TooMany, StatusCodes.Status429TooManyRequests);
}

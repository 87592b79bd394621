using Marrowdice.Server.Api;

namespace Marrowdice.Server.Accounts;

/// <summary>Turns a member request's bearer token into its player, or answers "invalid/expired token".</summary>
internal sealed class MemberFilter(Sessions sessions) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var token = TokenOf(http.Request);
        var player = token.Length == 0 ? null : await sessions.FindPlayerAsync(token);
        if (player is null) return Answer.Message(Answer.InvalidToken);
        http.Items[typeof(Member)] = new Member(player.Value);
        return await next(context);
    }

    /// <summary>The bearer token of a request, or "" when it has none.</summary>
    public static string TokenOf(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : "";
    }
}

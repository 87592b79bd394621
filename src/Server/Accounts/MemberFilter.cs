using Marrowdice.Server.Api;

namespace Marrowdice.Server.Accounts;

/// <summary>Turns a member request's bearer token into its player, or answers "invalid/expired token" (or that the player is blocked).</summary>
internal sealed class MemberFilter(Sessions sessions, PlayerBlocks blocks) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var token = TokenOf(http.Request);
        var player = token.Length == 0 ? null : await sessions.FindPlayerAsync(token);
        if (player is null) return Answer.Message(token.Length == 0 ? Answer.InvalidToken : await blocks.RefusalAsync(token));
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

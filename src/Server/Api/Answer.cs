namespace Marrowdice.Server.Api;

/// <summary>
/// The answers the client reads: HTTP 200 with a "message" and, on success, a "data" member. Member names are
/// written exactly as given (the client reads "String", "firstName", "reminTime" ...).
/// </summary>
public static class Answer
{
    public const string InvalidToken = "invalid/expired token";

    public static IResult Message(string message) => Results.Json(new MessageOnly(message));

    public static IResult WithData<T>(string message, T data) => Results.Json(new WithDataBody<T>(message, data));

    /// <summary>A request the endpoint does not take: 400 with a message that says what is wrong.</summary>
    public static IResult BadRequest(string message) => Results.Json(new MessageOnly(message), statusCode: StatusCodes.Status400BadRequest);

    private sealed record MessageOnly(string message);

    private sealed record WithDataBody<T>(string message, T data);
}

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Marrowdice.Server.Api;

/// <summary>
/// The answers the client reads: HTTP 200 with a "message" and, on success, a "data" member. Member names are
/// written exactly as given (the client reads "String", "firstName", "reminTime" ...). An answer is written whole,
/// with its length, rather than streamed.
/// </summary>
public static class Answer
{
    public const string InvalidToken = "invalid/expired token";

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static IResult Message(string message) => Write(new MessageOnly(message));

    public static IResult WithData<T>(string message, T data) => Write(new WithDataBody<T>(message, data));

    /// <summary>A request the endpoint does not take: 400 with a message that says what is wrong.</summary>
    public static IResult BadRequest(string message) => Write(new MessageOnly(message), StatusCodes.Status400BadRequest);

    /// <summary>A message with another status than 200 (the rate limiter's 429).</summary>
    public static IResult WithStatus(string message, int status) => Write(new MessageOnly(message), status);

    private static IResult Write<T>(T body, int status = StatusCodes.Status200OK) => new Written(JsonSerializer.SerializeToUtf8Bytes(body, Json), status);

    private sealed class Written(byte[] body, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            http.Response.StatusCode = status;
            http.Response.ContentType = "application/json; charset=utf-8";
            http.Response.ContentLength = body.Length;
            return http.Response.Body.WriteAsync(body).AsTask();
        }
    }

    private sealed record MessageOnly(string message);

    private sealed record WithDataBody<T>(string message, T data);
}

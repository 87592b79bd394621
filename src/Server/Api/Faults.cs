using System.Security.Cryptography;
using System.Text;

namespace Marrowdice.Server.Api;

/// <summary>
/// The answer to a failure nobody foresaw: a JSON "message" with an error id, and one log line with that id. The stack
/// trace goes into the log once a minute per distinct fault (its exception types and where they were thrown), so a
/// flood of one fault, or a database away for a while, cannot roll the log over with stack traces.
/// </summary>
public sealed class Faults(ILogger<Faults> log)
{
    // Not the service's clock: that clock may be the fault.
    private readonly WindowLimit _stacks = new(1, TimeSpan.FromMinutes(1), TimeProvider.System, capacity: 1_000);

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (BadHttpRequestException e)
        {
            if (!http.Response.HasStarted) await Answer.WithStatus(e.Message, e.StatusCode).ExecuteAsync(http);
        }
        catch (Exception e)
        {
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
            var (method, path, fault) = (http.Request.Method, http.Request.Path.Value, e.GetType().FullName);
            // The fault's key ties the lines of one fault to the stack trace logged with the first of them.
            var key = Signature(e);
            if (_stacks.TryTake(key))
                log.LogError(e, "Error {ErrorId} answering {Method} {Path}: {Fault}: {Reason} (fault {FaultKey})", id, method, path, fault, e.Message, key);
            else
                log.LogError("Error {ErrorId} answering {Method} {Path}: {Fault}: {Reason} (fault {FaultKey}, its stack trace logged before)", id, method, path, fault, e.Message, key);
            if (http.Response.HasStarted) http.Abort();
            else await Answer.WithStatus($"Something went wrong on the server (error {id})", StatusCodes.Status500InternalServerError).ExecuteAsync(http);
        }
    }

    // The exception types, each with the frame that threw it and the service's own frames on the way out: not their
    // messages, which may carry values, nor the rest, which differs with how the awaits between them happened to complete.
    private static string Signature(Exception e)
    {
        var text = new StringBuilder();
        for (Exception? inner = e; inner is not null; inner = inner.InnerException)
        {
            text.Append(inner.GetType().FullName).Append('\n');
            var frames = (inner.StackTrace ?? "").Split('\n', StringSplitOptions.TrimEntries).Where(line => line.StartsWith("at ", StringComparison.Ordinal)).ToList();
            foreach (var frame in frames.Take(1).Concat(frames.Skip(1).Where(line => line.StartsWith("at Marrowdice.", StringComparison.Ordinal))))
                text.Append(frame).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())).AsSpan(0, 6));
    }
}

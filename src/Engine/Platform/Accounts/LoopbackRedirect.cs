using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;

namespace Marrowdice.Engine.Platform.Accounts;

/// <summary>
/// The redirect address of one sign-in: a listener on 127.0.0.1 at a free port that waits for the browser to come
/// back with the provider's answer, tells the person they may close the page, and stops.
/// </summary>
internal sealed class LoopbackRedirect : IDisposable
{
    private const string Path = "/signin";
    private const int MaxHeadBytes = 16 * 1024;
    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(5);
    private readonly TcpListener _listener;
    private int _answered;

    private LoopbackRedirect(TcpListener listener)
    {
        _listener = listener;
        RedirectUri = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{Path}";
    }

    /// <summary>The address the provider sends the browser back to.</summary>
    public string RedirectUri { get; }

    /// <summary>Listens on a free loopback port.</summary>
    /// <exception cref="SocketException">No port could be had.</exception>
    public static LoopbackRedirect Start()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(8);
        return new LoopbackRedirect(listener);
    }

    /// <summary>
    /// Waits for the browser's visit to the redirect address and returns its query; <paramref name="onArrival"/>
    /// runs before the browser is answered. Visits are served side by side, so a browser's idle spare connection
    /// holds nothing up; other visits (a page icon, a stray request) get a 404 and are ignored.
    /// </summary>
    public async Task<NameValueCollection> WaitAsync(Action onArrival, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<NameValueCollection>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        _ = AcceptAsync(answer, onArrival, stop.Token);
        try
        {
            return await answer.Task.WaitAsync(cancel).ConfigureAwait(false);
        }
        finally
        {
            stop.Cancel();
        }
    }

    public void Dispose() => _listener.Stop();

    private async Task AcceptAsync(TaskCompletionSource<NameValueCollection> answer, Action onArrival, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(stop).ConfigureAwait(false); }
            catch (Exception e) when (IsConnectionEnd(e)) { return; }
            _ = ServeAsync(client, answer, onArrival, stop);
        }
    }

    private async Task ServeAsync(TcpClient client, TaskCompletionSource<NameValueCollection> answer, Action onArrival, CancellationToken stop)
    {
        using var _ = client;
        using var readLimit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        readLimit.CancelAfter(ReadLimit);
        try
        {
            var stream = client.GetStream();
            var query = await ReadTargetAsync(stream, readLimit.Token).ConfigureAwait(false) is { } target ? QueryOf(target) : null;
            if (query is null || Interlocked.Exchange(ref _answered, 1) == 1)
            {
                await AnswerAsync(stream, 404, "Not found.", stop).ConfigureAwait(false);
                return;
            }
            onArrival();
            try
            {
                await AnswerAsync(stream, 200, query["code"] is not null
                    ? "The sign-in is done. You can close this page and go back to the app."
                    : "The sign-in did not finish. You can close this page and go back to the app.", stop).ConfigureAwait(false);
            }
            finally
            {
                // The answer counts even when the browser has gone before its page was written.
                answer.TrySetResult(query);
            }
        }
        catch (Exception e) when (IsConnectionEnd(e)) { }
    }

    private static bool IsConnectionEnd(Exception e) => e is OperationCanceledException or IOException or SocketException or ObjectDisposedException;

    // The query of a visit to the redirect path that carries the provider's answer, or none.
    private static NameValueCollection? QueryOf(string target)
    {
        var mark = target.IndexOf('?');
        if ((mark < 0 ? target : target[..mark]) != Path || mark < 0) return null;
        var query = HttpUtility.ParseQueryString(target[(mark + 1)..]);
        return query["code"] is null && query["error"] is null ? null : query;
    }

    // The target of a GET request line, once the whole head has arrived; none for anything else.
    private static async Task<string?> ReadTargetAsync(NetworkStream stream, CancellationToken cancel)
    {
        var head = new byte[MaxHeadBytes];
        var length = 0;
        while (length < head.Length)
        {
            var got = await stream.ReadAsync(head.AsMemory(length), cancel).ConfigureAwait(false);
            if (got == 0) return null;
            length += got;
            var text = Encoding.ASCII.GetString(head, 0, length);
            if (!text.Contains("\r\n\r\n", StringComparison.Ordinal)) continue;
            var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return parts is ["GET", var target, _] ? target : null;
        }
        return null;
    }

    private static async Task AnswerAsync(NetworkStream stream, int status, string message, CancellationToken cancel)
    {
        var body = Encoding.UTF8.GetBytes(
            $"<!doctype html><html><head><meta charset=\"utf-8\"><title>Sign-in</title></head><body><p>{message}</p></body></html>");
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Type: text/html; charset=utf-8\r\n" +
                   $"Content-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel).ConfigureAwait(false);
        await stream.WriteAsync(body, cancel).ConfigureAwait(false);
    }
}

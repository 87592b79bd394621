using System.Net.Http.Headers;
using System.Text;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.Routines;

namespace Marrowdice.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// One HTTP exchange. It runs in the background; a routine yields it and resumes on the main thread once it is done.
/// </summary>
public sealed class WebRequest : IWait
{
    /// <summary>The largest answer a request takes (a JSON answer is far smaller); a larger one fails unread.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    /// <summary>The largest picture a download takes.</summary>
    public const int MaxPictureBytes = 8 << 20;

    private readonly HttpMethod _method;
    private readonly byte[]? _body;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly bool _wantPicture;
    private volatile bool _done;

    private WebRequest(string url, HttpMethod method, byte[]? body, bool wantPicture)
    {
        Url = url;
        _method = method;
        _body = body;
        _wantPicture = wantPicture;
    }

    /// <summary>A POST of raw bytes.</summary>
    public static WebRequest Post(string url, byte[] body) => new(url, HttpMethod.Post, body, false);

    /// <summary>A POST of a UTF-8 text.</summary>
    public static WebRequest Post(string url, string body) => Post(url, Encoding.UTF8.GetBytes(body));

    /// <summary>A GET whose answer is decoded as a picture.</summary>
    public static WebRequest GetPicture(string url) => new(url, HttpMethod.Get, null, true);

    public string Url { get; }

    /// <summary>Headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public bool IsDone => _done;
    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The error text of a failed request (empty otherwise).</summary>
    public string Error { get; private set; } = "";

    public int ResponseCode { get; private set; }
    public byte[] Data { get; private set; } = [];
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>The decoded picture of a picture request.</summary>
    public Sprite? Picture { get; private set; }

    bool IWait.KeepWaiting => !_done;

    /// <summary>Sets a header; headers are sent in the order they were set.</summary>
    public WebRequest SetRequestHeader(string name, string value)
    {
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>Sends the request on the current world's transport; yield the result to wait for it.</summary>
    public WebRequest Send()
    {
        var client = World.Current.Web;
        client.Started();
        _ = Task.Run(() => RunAsync(client));
        return this;
    }

    private async Task RunAsync(WebClient client)
    {
        try
        {
            using var timeout = new CancellationTokenSource(client.Timeout);
            using var message = BuildMessage();
            var http = _wantPicture ? client.PictureHttp : client.Http;
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            ResponseCode = (int)response.StatusCode;
            var limit = _wantPicture ? MaxPictureBytes : MaxAnswerBytes;
            if (await ReadCappedAsync(response.Content, limit, timeout.Token).ConfigureAwait(false) is not { } data)
            {
                // Closing the response drops the connection, so a sender that does not stop is cut off too.
                Fail(WebResult.DataProcessingError, $"The answer is larger than {limit} bytes; it is not read.");
                return;
            }
            Data = data;
            if (!response.IsSuccessStatusCode)
            {
                Fail(WebResult.ProtocolError, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}");
            }
            else if (_wantPicture)
            {
                Picture = Sprite.Decode(Url, Data);
                if (Picture is null) Fail(WebResult.DataProcessingError, "Received data is not a picture");
                else Result = WebResult.Success;
            }
            else
            {
                Result = WebResult.Success;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(WebResult.ConnectionError, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Fail(WebResult.ConnectionError, e.InnerException?.Message ?? e.Message);
        }
        catch (IOException e)
        {
            // The answer broke off while it was read.
            Fail(WebResult.ConnectionError, e.Message);
        }
        catch (FormatException e)
        {
            Fail(WebResult.ConnectionError, e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or NotSupportedException)
        {
            Fail(WebResult.ConnectionError, e.Message);
        }
        finally
        {
            _done = true;
            client.Completed();
        }
    }

    // The body, or none when it is larger than the limit (said by its length up front, or found while reading).
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int limit, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[81920];
        int got;
        while ((got = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + got > limit) return null;
            body.Write(chunk, 0, got);
        }
        return body.ToArray();
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(_method, Url);
        if (_body is not null) message.Content = new ByteArrayContent(_body);
        foreach (var (name, value) in _headers)
        {
            try
            {
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                }
                else
                {
                    // Validated: a value with a line break would otherwise add headers of its own.
                    message.Headers.Add(name, value);
                }
            }
            catch (FormatException)
            {
                // The header's name only: its value may be a session token.
                throw new FormatException($"The request header {name} is not valid; the request is not sent.");
            }
        }
        return message;
    }

    private void Fail(WebResult result, string error)
    {
        Result = result;
        Error = error;
    }
}

/*
 * Carries the scores protocol's calls over one HttpClient and turns what goes wrong into the
 * protocol's own exceptions. Each public call builds a request, passes it through SendAsync, has
 * the status checked, and then reads the body as JSON or, for a recording, as bytes. Transport
 * failures go through Classify and bad statuses through ThrowUnlessOk; SubmitAsync first picks out
 * the answers that refuse a game for good. Cancellation by the caller is not translated, so it
 * arrives as the usual cancellation exception.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;

using NightHollow.Game.Online;

namespace NightHollow.Desktop;

/// <summary>
/// The calls of the scores protocol over HTTP, each given <see cref="ScoresCalls.Wait"/> to answer;
/// answers are size-capped and checked before anyone reads them. No proxy and no redirects: the
/// player named this server, and only it is spoken to.
/// </summary>
public sealed class ScoresHttp : IScoresTransport
{
    private const int MaxReasonLength = ScoresCalls.MaxReasonLength;

    /// <summary>
    /// Shared by all instances and raised from whichever threads open connections, hence the
    /// Interlocked access.
    /// </summary>
    private static long _connections;
    private readonly HttpClient _http;

    /// <summary>
    /// The wait bounds the connect step and, separately, the whole call. Routes are resolved
    /// against the server address. A body over the buffer cap makes HttpClient throw while
    /// SendAsync is still reading it, which Classify reports as ServerFault.
    /// </summary>
    public ScoresHttp(Uri server, TimeSpan? wait = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        Server = server;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = wait ?? ScoresCalls.Wait,
            UseProxy = false,
            AllowAutoRedirect = false,
            ConnectCallback = Connect,
        };
        _http = new HttpClient(handler)
        {
            BaseAddress = server,
            Timeout = wait ?? ScoresCalls.Wait,
            MaxResponseContentBufferSize = ScoresProtocol.MaxRequestBytes,
        };
    }

    /// <summary>Connections this process opened to any scores server (the run report shows it).</summary>
    public static long ConnectionsOpened => Interlocked.Read(ref _connections);

    public Uri Server { get; }

    /// <summary>
    /// Replaces the handler's own connect step so that connections can be counted. Requests that
    /// reuse a pooled connection do not come through here, and an attempt counts even if it then
    /// fails.
    /// </summary>
    private static async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        Interlocked.Increment(ref _connections);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, ct).ConfigureAwait(false);
            // From here the stream owns the socket and closes it. Until then a failed or cancelled
            // connect must dispose it in the catch below.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public Task<ServerInfo> InfoAsync(CancellationToken ct) => GetJsonAsync<ServerInfo>(ScoresProtocol.InfoRoute, ct);

    public Task<TablePage> TableAsync(string style, string period, int pageSize, CancellationToken ct) =>
        GetJsonAsync<TablePage>(ScoresProtocol.TableRoute.Replace("{style}", style, StringComparison.Ordinal).Replace("{period}", period, StringComparison.Ordinal) + $"?page=1&pageSize={pageSize}", ct);

    public Task<GameStatus> StatusAsync(string id, CancellationToken ct) => GetJsonAsync<GameStatus>(GameRoute(id), ct);

    /// <summary>The recording of an accepted game, its bytes as the server keeps them.</summary>
    public async Task<byte[]> RecordingAsync(string id, CancellationToken ct)
    {
        // SendAsync has already buffered the body, so the size check below looks at bytes held in
        // memory, within the client's own cap.
        using var answer = await SendAsync(new HttpRequestMessage(HttpMethod.Get, GameRoute(id) + "/recording"), ct).ConfigureAwait(false);
        await ThrowUnlessOk(answer, ct).ConfigureAwait(false);
        try
        {
            var bytes = await answer.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            if (bytes.Length > ScoresProtocol.MaxRecordingBytes)
            {
                throw new ScoresCallException(OnlineProblem.ServerFault, $"the recording is {bytes.Length} bytes, more than any game can be");
            }
            // The cancellation test applies to all three exception types: once the caller has
            // cancelled, nothing is reclassified and the exception passes through as it is.
            return bytes;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            throw Classify(ex);
        }
    }

    /// <summary>Sends one game; a refusal for good throws <see cref="ScoresRefusedException"/> with the server's reason.</summary>
    public async Task<GameStatus> SubmitAsync(SubmitRequest request, CancellationToken ct)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, ScoresProtocol.SubmitRoute) { Content = JsonContent.Create(request) };
        using var answer = await SendAsync(message, ct).ConfigureAwait(false);
        var code = (int)answer.StatusCode;
        // A 4xx means the server will not take this game, except 404, 408 and 429, which say
        // nothing final about it. So 422 throws ScoresRefusedException, while 429 falls through to
        // ThrowUnlessOk and becomes ServerFault.
        if (code is >= 400 and < 500 and not 404 and not 408 and not 429)
        {
            throw new ScoresRefusedException(await DetailOf(answer, ct).ConfigureAwait(false));
        }
        await ThrowUnlessOk(answer, ct).ConfigureAwait(false);
        return await ReadJson<GameStatus>(answer, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Escaping keeps the id within one path segment: "a/b" goes out as "a%2Fb" and cannot change
    /// the route.
    /// </summary>
    private static string GameRoute(string id) => ScoresProtocol.GameRoute.Replace("{id}", Uri.EscapeDataString(id), StringComparison.Ordinal);

    private async Task<T> GetJsonAsync<T>(string route, CancellationToken ct)
    {
        using var answer = await SendAsync(new HttpRequestMessage(HttpMethod.Get, route), ct).ConfigureAwait(false);
        await ThrowUnlessOk(answer, ct).ConfigureAwait(false);
        return await ReadJson<T>(answer, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes ownership of the message and disposes it, content included, once the answer is in.
    /// ResponseContentRead means the whole body has arrived by then, so the timeout and the size
    /// cap cover the body as well as the headers. The caller disposes the answer.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken ct)
    {
        using (message)
        {
            try
            {
                return await _http.SendAsync(message, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or SocketException or TaskCanceledException && !ct.IsCancellationRequested)
            {
                throw Classify(ex);
            }
        }
    }

    private static async Task<T> ReadJson<T>(HttpResponseMessage answer, CancellationToken ct)
    {
        try
        {
            // A body of just "null" parses without error but gives no object, so it is turned into
            // a fault here and callers never receive null.
            return await answer.Content.ReadFromJsonAsync<T>(ct).ConfigureAwait(false)
                ?? throw new ScoresCallException(OnlineProblem.ServerFault, "the server answered with nothing");
        }
        catch (JsonException ex)
        {
            throw new ScoresCallException(OnlineProblem.ServerFault, "the server's answer does not read: " + ScoresCalls.Tidy(ex.Message, 120), inner: ex);
        }
        catch (NotSupportedException ex)
        {
            throw new ScoresCallException(OnlineProblem.ServerFault, "the server's answer is not JSON", inner: ex);
        }
    }

    /// <summary>
    /// Returns only for 200 to 299. Redirects are not followed, so a 302 ends in the last throw as
    /// ServerFault.
    /// </summary>
    private static async Task ThrowUnlessOk(HttpResponseMessage answer, CancellationToken ct)
    {
        int code = (int)answer.StatusCode;
        if (code is >= 200 and < 300)
        {
            return;
        }
        string detail = await DetailOf(answer, ct).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.ServiceUnavailable)
        {
            // Only the seconds form of Retry-After fills Delta: "120" gives two minutes. A date,
            // or no header at all, gives 30 seconds.
            var after = answer.Headers.RetryAfter is { } ra ? ra.Delta ?? TimeSpan.FromSeconds(30) : TimeSpan.FromSeconds(30);
            throw new ScoresCallException(OnlineProblem.QueueFull, $"the server is busy (503): {detail}", after);
        }
        if (answer.StatusCode == HttpStatusCode.NotFound)
        {
            throw new ScoresCallException(OnlineProblem.OtherVersion, $"the server has no such route or game (404): {detail}") { NotFound = true };
        }
        throw new ScoresCallException(OnlineProblem.ServerFault, $"the server answered {code}: {detail}");
    }

    /// <summary>The "detail" of a problem answer, else its status line; one short line either way.</summary>
    private static async Task<string> DetailOf(HttpResponseMessage answer, CancellationToken ct)
    {
        // Used when the body is empty, is not JSON or has no string "detail", for example "502 Bad
        // Gateway". Those parse and read failures are swallowed below, so the caller still reports
        // the status instead of a second error.
        string fallback = $"{(int)answer.StatusCode} {answer.ReasonPhrase}";
        try
        {
            var text = await answer.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String)
            {
                return ScoresCalls.Tidy(d.GetString(), MaxReasonLength);
            }
        }
        catch (Exception ex) when (ex is JsonException or HttpRequestException or IOException or InvalidOperationException)
        {
        }
        return ScoresCalls.Tidy(fallback, MaxReasonLength);
    }

    /// <summary>
    /// Expects that the caller's own cancellation was filtered out before, so a
    /// TaskCanceledException here can only mean time ran out. That is tested first because a
    /// timeout often carries no socket error to go by.
    /// </summary>
    private ScoresCallException Classify(Exception ex)
    {
        if (ex is TaskCanceledException or TimeoutException || ex.InnerException is TimeoutException)
        {
            return new ScoresCallException(OnlineProblem.Slow, $"{Server} did not answer within {_http.Timeout.TotalSeconds:0} s", inner: ex);
        }
        // HttpClient wraps socket errors, sometimes twice: a connection reset while reading can be
        // an HttpRequestException around an IOException around the SocketException.
        var socket = ex as SocketException ?? ex.InnerException as SocketException ?? ex.InnerException?.InnerException as SocketException;
        // The null arm is for failures with no socket error behind them: a failed name lookup
        // counts as Offline, anything else, such as an oversized body, as ServerFault. Socket
        // codes not listed, a reset among them, count as Offline.
        var problem = socket?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => OnlineProblem.Refused,
            SocketError.TimedOut => OnlineProblem.Slow,
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain or SocketError.NetworkUnreachable or SocketError.HostUnreachable or SocketError.NetworkDown => OnlineProblem.Offline,
            null => ex is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } ? OnlineProblem.Offline : OnlineProblem.ServerFault,
            _ => OnlineProblem.Offline,
        };
        return new ScoresCallException(problem, $"{Server}: {ScoresCalls.Tidy(ex.Message, 200)}", inner: ex);
    }

    /// <summary>
    /// Disposes the handler too, and with it the pooled connections.
    /// </summary>
    public void Dispose() => _http.Dispose();
}

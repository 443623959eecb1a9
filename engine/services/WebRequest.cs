using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace PivraEngine;

/// <summary>How a request ended: InProgress until done, Success, ConnectionError (no file, no connection, a time-out,
/// an abort or a refused certificate), ProtocolError (an HTTP status that is no success) or
/// DataProcessingError.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>
    /// Covers everything that ends without a usable response: unreadable files, timeouts, aborts
    /// and failed TLS handshakes.
    /// </summary>
    ConnectionError = 2,
    /// <summary>
    /// The server answered, but with a status outside 200 to 299; the body and headers are still
    /// available.
    /// </summary>
    ProtocolError = 3,
    DataProcessingError = 4,
}

/// <summary>The body of a finished request.</summary>
public sealed class DownloadHandler
{
    private string? _text;

    internal byte[] Data = Array.Empty<byte>();

    /// <summary>The body received, as a byte buffer (a Lua string of bytes); empty until the request is done and when
    /// it failed without a body.</summary>
    public byte[] data => Data;

    /// <summary>The body as UTF-8 text (a byte-order mark is dropped).</summary>
    public string text => _text ??= TextAsset.DecodeUtf8(Data);

    /// <summary>Whether the request has finished and the body is in place.</summary>
    public bool isDone { get; internal set; }
}

/// <summary>The running request a routine can wait for; done when the request has finished.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) { webRequest = request; }

    /// <summary>The request being sent.</summary>
    public WebRequest webRequest { get; }
}

/// <summary>
/// Reads a URL in the background: "file://" URLs and plain paths from the file system, "http://"
/// and "https://" over the network. When done, <see cref="error"/> is none on success or says what
/// went wrong; the body is in <see cref="downloadHandler"/> (for HTTP error statuses too).
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>
    /// Shared by the requests without a certificate handler, so that they can reuse open
    /// connections. It must not be disposed with a single request.
    /// </summary>
    private static readonly HttpClient _sharedClient = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All });

    private readonly Dictionary<string, string> _requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Dictionary<string, string>? _responseHeaders;
    private readonly CancellationTokenSource _cancel = new();
    private WebRequestAsyncOperation? _operation;
    private byte[]? _upload;
    private string? _uploadContentType;

    /// <summary>A request for <paramref name="url"/> that is not sent yet: "http://" and "https://" URLs go over the
    /// network, "file://" URLs and plain paths are read from the file system.</summary>
    /// <param name="method">The HTTP method, such as "GET" or "POST"; file reads ignore it.</param>
    /// <exception cref="ArgumentNullException"><paramref name="url"/> is nil.</exception>
    public WebRequest(string url, string method = "GET")
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = method;
    }

    /// <summary>A GET request for <paramref name="url"/>, not sent yet.</summary>
    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST request for <paramref name="url"/> carrying <paramref name="body"/>, not sent yet.</summary>
    /// <param name="body">The bytes to send, as a byte buffer.</param>
    /// <param name="contentType">The body's Content-Type ("application/octet-stream" unless given); it must be a valid
    /// media type or sending fails as a connection error.</param>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "POST") { _upload = body, _uploadContentType = contentType };

    /// <summary>A POST request for <paramref name="url"/> carrying <paramref name="body"/> in UTF-8, not sent
    /// yet.</summary>
    /// <param name="body">The text to send, already encoded as the content type wants (form fields escaped by the
    /// caller).</param>
    /// <param name="contentType">The body's Content-Type ("application/x-www-form-urlencoded" unless given).</param>
    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded") =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>The URL or path to read; change it only before the request is sent.</summary>
    public string url { get; set; }

    /// <summary>The HTTP method ("GET" unless given); change it only before the request is sent.</summary>
    public string method { get; set; }

    /// <summary>Seconds before the request gives up; 0 waits as long as the platform does.</summary>
    public int timeout { get; set; }

    /// <summary>Decides on the server certificate of HTTPS requests.</summary>
    public CertificateHandler? certificateHandler { get; set; }

    /// <summary>Whether <see cref="Dispose"/> disposes the certificate handler too (true unless set); set false to
    /// share one handler between requests.</summary>
    public bool disposeCertificateHandlerOnDispose { get; set; } = true;

    /// <summary>Where the body lands: set when the request is done, for HTTP error statuses too.</summary>
    public DownloadHandler downloadHandler { get; } = new();

    /// <summary>Whether the request has finished, however it ended.</summary>
    public bool isDone { get; private set; }

    /// <summary>How the request ended; InProgress until it is done.</summary>
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>Nil on success; otherwise what went wrong, such as "Cannot read '/path': no such file", "Request
    /// timeout", "Request aborted", "Cannot connect to destination host: …", "Unable to complete SSL connection: …" or
    /// "HTTP/1.1 404 Not Found".</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status code (200, 404); 200 for a file read, 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>The body as UTF-8 text, a byte-order mark dropped; "" until done.</summary>
    public string text => downloadHandler.text;

    /// <summary>The body as a byte buffer (a Lua string of bytes); empty until done.</summary>
    public byte[] bytes => downloadHandler.data;

    /// <summary>Sets a header to send (replacing one of the same name, whatever its case); call it before sending. File
    /// reads ignore headers.</summary>
    public void SetRequestHeader(string name, string value) => _requestHeaders[name] = value;

    /// <summary>The answer's header of that name, in any case (several values joined by ", "), or nil when the answer
    /// had none or no answer came.</summary>
    public string? GetResponseHeader(string name) =>
        _responseHeaders is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request; the operation completes at the start of a later frame.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        // _operation is never cleared, so an instance can be sent once; a repeat needs a new
        // WebRequest.
        if (_operation is not null) throw new InvalidOperationException("The request has already been sent");
        var op = _operation = new WebRequestAsyncOperation(this);
        EngineHost.Current.RunInBackground(
            () => RunAsync(_cancel.Token),
            (outcome, failure) => Finish(outcome ?? Outcome.Failed(WebRequestResult.ConnectionError, failure?.Message ?? "request failed")));
        return op;
    }

    private sealed record Outcome(WebRequestResult Result, string? Error, long Code, byte[] Body, Dictionary<string, string>? Headers)
    {
        public static Outcome Failed(WebRequestResult result, string error) => new(result, error, 0, Array.Empty<byte>(), null);
    }

    private void Finish(Outcome outcome)
    {
        result = outcome.Result;
        error = outcome.Error;
        responseCode = outcome.Code;
        downloadHandler.Data = outcome.Body;
        downloadHandler.isDone = true;
        _responseHeaders = outcome.Headers;
        isDone = true;
        // Comes last, so whoever is waiting on the operation finds all the properties filled in.
        _operation!.Complete();
    }

    private async Task<Outcome> RunAsync(CancellationToken cancel)
    {
        if (IsHttp(url, out var uri)) return await RunHttpAsync(uri!, cancel).ConfigureAwait(false);
        var path = FilePath(url);
        try
        {
            var body = await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
            // A file read reports code 200, so callers can check responseCode the same way for
            // files and HTTP.
            return new Outcome(WebRequestResult.Success, null, 200, body, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            return Outcome.Failed(WebRequestResult.ConnectionError, $"Cannot read '{path}': {reason}");
        }
    }

    private static bool IsHttp(string text, out Uri? uri) =>
        Uri.TryCreate(text, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The file a "file://" URL or a plain path names. URLs built by joining "file://" and a
    /// path are taken as they are (spaces, '#' and all); escapes like %20 are decoded only when the
    /// undecoded name does not exist.</summary>
    internal static string FilePath(string text)
    {
        if (!text.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return text;
        var rest = text[5..];
        if (rest.StartsWith("//", StringComparison.Ordinal))
        {
            rest = rest[2..];
            if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest[9..];
        }
        // "file:///C:/dir" on Windows
        if (rest.Length >= 3 && rest[0] == '/' && char.IsAsciiLetter(rest[1]) && rest[2] == ':') rest = rest[1..];
        // With "/data/a%20b.txt", a file of exactly that name wins; only if there is none does the
        // result become "/data/a b.txt".
        if (File.Exists(rest) || Directory.Exists(rest) || !rest.Contains('%')) return rest;
        return Uri.UnescapeDataString(rest);
    }

    private async Task<Outcome> RunHttpAsync(Uri uri, CancellationToken cancel)
    {
        using var timeoutSource = timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeout)) : new CancellationTokenSource();
        // Either source stops the transfer through this one token. They are kept apart so the
        // catch blocks can tell a timeout from an abort.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, timeoutSource.Token);
        HttpClient? ownClient = null;
        // Copied to a local, so the callback keeps using the same handler if the property is
        // changed during the request.
        var validator = certificateHandler;
        string? certificateProblem = null;
        if (validator is not null)
        {
            // The validation callback belongs to the connection handler and not to a single
            // message, so a request with its own validator needs its own client. It is disposed in
            // the finally block.
            var handler = new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All };
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
            {
                try
                {
                    var der = certificate is null ? Array.Empty<byte>() : new X509Certificate2(certificate).RawData;
                    var accepted = validator.ValidateCertificate(der, errors == SslPolicyErrors.None);
                    // Kept aside because the client reports a refused handshake only as a general
                    // HttpRequestException; the catch block below uses this text for the error.
                    if (!accepted) certificateProblem = "the certificate handler rejected the server certificate";
                    return accepted;
                }
                catch (Exception e)
                {
                    certificateProblem = "the certificate handler failed: " + e.Message;
                    return false;
                }
            };
            ownClient = new HttpClient(handler, disposeHandler: true);
        }
        var client = ownClient ?? _sharedClient;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), uri);
            if (_upload is not null)
            {
                message.Content = new ByteArrayContent(_upload);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_uploadContentType ?? "application/octet-stream");
            }
            foreach (var (name, value) in _requestHeaders)
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
            using var response = await client.SendAsync(message, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            // Response and content headers are merged into one table. Grouping by name first
            // prevents duplicate keys, and repeated values are joined, so "a" and "b" read as "a,
            // b".
            var headers = response.Headers.Concat(response.Content.Headers)
                .GroupBy(h => h.Key, StringComparer.OrdinalIgnoreCase)
                .ToDictionary(g => g.Key, g => string.Join(", ", g.SelectMany(h => h.Value)), StringComparer.OrdinalIgnoreCase);
            var code = (long)response.StatusCode;
            if (response.IsSuccessStatusCode) return new Outcome(WebRequestResult.Success, null, code, body, headers);
            // The text looks like "HTTP/1.1 404 Not Found".
            return new Outcome(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", code, body, headers);
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        }
        catch (HttpRequestException e)
        {
            if (certificateProblem is not null || e.InnerException is AuthenticationException)
                return Outcome.Failed(WebRequestResult.ConnectionError, "Unable to complete SSL connection: " + (certificateProblem ?? e.InnerException!.Message));
            return Outcome.Failed(WebRequestResult.ConnectionError, "Cannot connect to destination host: " + e.Message);
        }
        finally
        {
            ownClient?.Dispose();
        }
    }

    /// <summary>Stops a request still running; it completes with "Request aborted".</summary>
    public void Abort() => _cancel.Cancel();

    /// <summary>Aborts the request when it is still running and disposes its certificate handler (unless
    /// disposeCertificateHandlerOnDispose is false).</summary>
    public void Dispose()
    {
        // Disposing an unfinished request cancels it, while a finished one has nothing left to
        // stop.
        if (!isDone) _cancel.Cancel();
        if (disposeCertificateHandlerOnDispose) certificateHandler?.Dispose();
    }
}

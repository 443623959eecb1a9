using System.Globalization;
using System.Net;
using System.Text;
using PivraEngine;

namespace GameShell;

/// <summary>
/// Web requests for the scripts: a GET of an http, https or file URL whose UTF-8 body goes to
/// onResponse; an error status hands its body to onError, and so does a request that got no answer
/// at all (refused, unknown host, time-out, missing file) with a text saying why. Every request
/// starts with an empty cookie store.
/// </summary>
public static partial class Util
{
    /// <summary>The default time a request waits for its answer (the platform's 100 seconds).</summary>
    public static readonly TimeSpan DefaultWebRequestTimeout = TimeSpan.FromSeconds(100);

    /// <summary>How long a request waits for its answer before onError hears it timed out.</summary>
    public static TimeSpan webRequestTimeout = DefaultWebRequestTimeout;

    /// <summary>The text <see cref="HttpWebRequest"/> hands its failure function when an answer has no body.</summary>
    public const string NullResponseStream = "Response Stream is Null!!!";

    // no cookie container: no request sends a cookie, and none is kept from an answer
    private static readonly HttpClient Web = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly record struct WebAnswer(bool Ok, string Text);

    /// <summary>The web settings of a fresh run. Part of <see cref="ShellState.Reset"/>.</summary>
    internal static void ResetWebState() => webRequestTimeout = DefaultWebRequestTimeout;

    /// <summary>Requests <paramref name="url"/> and waits for the whole answer on the calling thread,
    /// then calls onResponse or onError on it. A malformed URL fails at once.</summary>
    public static void HttpWebRequest(string url, Action<string>? onResponse, Action<string>? onError)
    {
        var uri = WebUri(url);
        Deliver(FetchAsync(uri, webRequestTimeout).GetAwaiter().GetResult(), onResponse, onError);
    }

    /// <summary>The same without waiting: the request runs off the main thread and onResponse or
    /// onError runs on the main thread at the start of a later frame. A malformed URL fails at once.</summary>
    public static void HttpWebRequestAsync(string url, Action<string>? onResponse, Action<string>? onError)
    {
        var uri = WebUri(url);
        var host = EngineHost.Current;
        var timeout = webRequestTimeout;
        _ = Task.Run(async () =>
        {
            WebAnswer answer;
            try { answer = await FetchAsync(uri, timeout).ConfigureAwait(false); }
            catch (Exception e) { answer = NoAnswer(uri, e.Message); }
            host.Post(() => Deliver(answer, onResponse, onError));
        });
    }

    private static void Deliver(WebAnswer answer, Action<string>? onResponse, Action<string>? onError)
    {
        if (answer.Ok) onResponse?.Invoke(answer.Text);
        else onError?.Invoke(answer.Text);
    }

    private static Uri WebUri(string url)
    {
        // a bare path counts as a file URL on Unix; only a URL that names its scheme is taken
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("HttpWebRequest: '" + url + "' is not an absolute URL", nameof(url));
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && !uri.IsFile)
            throw new ArgumentException("HttpWebRequest: '" + url + "' is not an http, https or file URL", nameof(url));
        return uri;
    }

    /// <summary>The answer to a GET of <paramref name="uri"/>; never throws.</summary>
    private static async Task<WebAnswer> FetchAsync(Uri uri, TimeSpan timeout)
    {
        if (uri.IsFile) return await ReadFileAsync(uri).ConfigureAwait(false);
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Web.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var body = await ReadBodyAsync(response, cancel.Token).ConfigureAwait(false);
            if (body is null) return new WebAnswer(false, NullResponseStream);
            return new WebAnswer(response.IsSuccessStatusCode, body);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return NoAnswer(uri, "no answer within " + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return NoAnswer(uri, e.Message);
        }
    }

    private static async Task<string?> ReadBodyAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        if (stream is null) return null;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync(cancel).ConfigureAwait(false);
    }

    private static async Task<WebAnswer> ReadFileAsync(Uri uri)
    {
        try
        {
            return new WebAnswer(true, await File.ReadAllTextAsync(uri.LocalPath, Encoding.UTF8).ConfigureAwait(false));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return NoAnswer(uri, "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NoAnswer(uri, e.Message);
        }
    }

    private static WebAnswer NoAnswer(Uri uri, string why) => new(false, "HttpWebRequest " + uri.OriginalString + ": " + why);
}

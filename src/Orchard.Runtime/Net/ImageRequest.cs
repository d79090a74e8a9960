using System.Net;

namespace Orchard.Runtime;

/// <summary>
/// Fetches a picture over HTTP in the background and decodes it to a texture. The main thread polls
/// <see cref="IsDone"/> (once a frame, from a routine) and then reads <see cref="Error"/> or <see cref="Texture"/>.
/// Bounded: one deadline over the whole download, a cap on the body counted as it streams, and a cap on the
/// picture's size read from its header before decoding. Dispose to cancel.
/// </summary>
public sealed class ImageRequest : IDisposable
{
    private const int MaxRedirects = 5;

    private static readonly HttpClient SharedClient = CreateClient();

    private readonly CancellationTokenSource cancellation;
    private volatile bool done;
    private volatile bool disposed;
    private string? error;
    private TextureData? texture;

    private ImageRequest(ImageLimits limits)
    {
        Limits = limits;
        cancellation = new CancellationTokenSource(limits.Timeout);
    }

    public ImageLimits Limits { get; }

    /// <summary>True once the request has finished, with a texture or an error.</summary>
    public bool IsDone => done;

    /// <summary>Why the request failed (for an HTTP error status, the status line such as "HTTP/1.1 404 Not Found"); null on success or while running.</summary>
    public string? Error => done ? error : null;

    /// <summary>The decoded picture once done without error.</summary>
    public TextureData? Texture => done ? texture : null;

    /// <summary>Starts a GET of <paramref name="url"/> (http or https) at once.</summary>
    public static ImageRequest Get(string url, ImageLimits? limits = null)
    {
        var request = new ImageRequest(limits ?? ImageLimits.Default);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish($"Not a web address: {url}", null);
            return request;
        }

        _ = request.RunAsync(uri);
        return request;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cancellation.Cancel();
        cancellation.Dispose();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by hand, and only within the host that was asked.
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
        };

        // Deadlines come from each request's own token.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private async Task RunAsync(Uri uri)
    {
        try
        {
            var token = cancellation.Token;
            using var response = await GetFollowingSameHostAsync(uri, token).ConfigureAwait(false);
            if (response is null)
            {
                return;
            }

            if (!response.IsSuccessStatusCode)
            {
                Finish($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}", null);
                return;
            }

            if (response.Content.Headers.ContentLength > Limits.MaxBytes)
            {
                Finish(TooLarge(), null);
                return;
            }

            var body = await ReadCappedAsync(response.Content, token).ConfigureAwait(false);
            if (body is null)
            {
                Finish(TooLarge(), null);
                return;
            }

            Finish(null, ImageCodec.Decode(body, Limits));
        }
        catch (OperationCanceledException)
        {
            Finish(disposed ? "Cancelled." : $"Timed out after {Limits.Timeout.TotalSeconds:0.#} s: {uri}", null);
        }
        catch (ObjectDisposedException)
        {
            Finish("Cancelled.", null);
        }
        catch (Exception e)
        {
            // Nobody awaits this task: every failure must become the request's error, or the poller waits forever.
            Finish(e.Message, null);
        }
    }

    // The response once no redirect is left to follow; null (after finishing with the reason) for a redirect that
    // leaves the host asked, or for too many of them.
    private async Task<HttpResponseMessage?> GetFollowingSameHostAsync(Uri uri, CancellationToken token)
    {
        var current = uri;
        for (var hop = 0; ; hop++)
        {
            var response = await SharedClient.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if ((int)response.StatusCode is < 300 or > 399 || response.Headers.Location is not { } location)
            {
                return response;
            }

            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(current, location);
            if (!SameHost(uri, next))
            {
                Finish($"Refused a redirect from {uri} to another host: {next}", null);
                return null;
            }

            if (hop == MaxRedirects)
            {
                Finish($"More than {MaxRedirects} redirects: {uri}", null);
                return null;
            }

            current = next;
        }
    }

    // The same host and port, or the same host moving from plain http to https, each on its default port.
    internal static bool SameHost(Uri asked, Uri next) =>
        string.Equals(asked.IdnHost, next.IdnHost, StringComparison.OrdinalIgnoreCase)
        && (next.Scheme == asked.Scheme
            ? next.Port == asked.Port
            : next.Scheme == Uri.UriSchemeHttps && asked.IsDefaultPort && next.IsDefaultPort);

    // The body as bytes, or null once it runs past the cap; a declared length is not trusted.
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > Limits.MaxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private string TooLarge() => $"Response larger than the limit of {Limits.MaxBytes} bytes.";

    private void Finish(string? failure, TextureData? result)
    {
        error = failure;
        texture = result;
        done = true;
    }
}

using System.Net;
using System.Net.Http.Headers;

namespace Furrow.Game.Services;

/// <summary>
/// Downloads over http or https with <see cref="HttpClient"/>: one GET, a time limit for the whole
/// download, a size cap checked against the announced length and again while reading, and at most
/// three redirects (never from https to http). Nothing else is sent: no cookies, no stored credentials.
/// </summary>
public sealed class HttpFetcher : IHttpFetcher, IDisposable
{
    readonly Lazy<HttpClient> client = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The client is made at the first download, not with the fetcher: a run that fetches nothing
    /// (most starts) never loads the network stack.
    /// </summary>
    static HttpClient Open()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            UseCookies = false,
            Credentials = null,
            AutomaticDecompression = DecompressionMethods.None,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Furrow", "1.0"));
        return client;
    }

    public async Task<FetchResult> FetchAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            return FetchResult.Fail($"the scheme '{address.Scheme}' is not fetched");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var response = await client.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return FetchResult.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
                return FetchResult.Fail($"too big: {announced} bytes announced, at most {maxBytes} taken");
            var contentType = response.Content.Headers.ContentType?.MediaType;
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                int read = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false);
                if (read == 0) break;
                if (body.Length + read > maxBytes) return FetchResult.Fail($"too big: more than {maxBytes} bytes");
                body.Write(buffer, 0, read);
            }
            return new FetchResult(true, body.ToArray(), contentType, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return FetchResult.Fail($"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return FetchResult.Fail("cancelled");
        }
        catch (HttpRequestException e)
        {
            return FetchResult.Fail(e.Message);
        }
        catch (IOException e)
        {
            return FetchResult.Fail(e.Message);
        }
    }

    public void Dispose()
    {
        if (client.IsValueCreated) client.Value.Dispose();
    }
}

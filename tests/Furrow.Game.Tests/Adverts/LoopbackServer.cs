/*
 * Gives tests a real HTTP endpoint whose answers they can swap while it runs. The constructor
 * picks a port and starts one accept loop, which counts each request and passes it to its own
 * task, so a delayed reply does not hold up the next. The reply table is shared between the test
 * and those tasks under a lock. Disposal cancels one token that ends both the loop and pending
 * delays.
 */
using System.Net;
using System.Net.Sockets;

namespace Furrow.Game.Tests.Adverts;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port, for the test that starts it: each path answers
/// with the body, type and delay the test sets. It answers at most <see cref="MaxRequests"/> requests
/// and stops when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Reply(byte[] Body, string ContentType = "application/json", int DelayMs = 0, int Status = 200, bool Chunked = false);

    public const int MaxRequests = 50;

    readonly HttpListener listener = new();
    readonly Dictionary<string, Reply> replies = new();
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    int requests;

    public int Port { get; }

    public LoopbackServer()
    {
        // Port 0 makes the system choose a free port, which the listener's prefix has to name. The
        // probe must stop before the listener can bind there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    public int Requests => Volatile.Read(ref requests);

    public void Set(string path, Reply reply)
    {
        // The added slash makes the key equal the request's AbsolutePath: "config" is stored as
        // "/config". Setting a path again replaces its reply for later requests.
        lock (replies) replies["/" + path] = reply;
    }

    public void Set(string path, string json) => Set(path, new Reply(System.Text.Encoding.UTF8.GetBytes(json)));

    async Task Serve()
    {
        while (!stop.IsCancellationRequested && Requests < MaxRequests)
        {
            HttpListenerContext context;
            // Cancellation and a stopped listener both surface as exceptions here, and either ends
            // the loop.
            try { context = await listener.GetContextAsync().WaitAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref requests);
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        Reply? reply;
        lock (replies) replies.TryGetValue(context.Request.Url!.AbsolutePath, out reply);
        try
        {
            reply ??= new Reply(Array.Empty<byte>(), "text/plain", 0, 404);
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, stop.Token);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            // A chunked reply carries no Content-Length, so the client learns its size only by
            // reading.
            if (reply.Chunked) context.Response.SendChunked = true;
            else context.Response.ContentLength64 = reply.Body.Length;
            await context.Response.OutputStream.WriteAsync(reply.Body, stop.Token);
            context.Response.Close();
        }
        catch (Exception)
        {
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling first releases the loop from its wait. The token source goes last because the
        // loop reads it.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        try { loop.Wait(2000); } catch (Exception) { }
        stop.Dispose();
    }
}

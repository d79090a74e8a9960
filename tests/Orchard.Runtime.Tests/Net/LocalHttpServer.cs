/*
 * Listens on a loopback port chosen by the system and answers each connection with a handler
 * looked up by request path. The constructor starts an accept loop that hands each client to its
 * own task, which reads the request head, runs the handler and closes the connection. A single
 * cancellation source ends the loop, the reads and the running handlers on disposal. Tests add
 * routes first and then request the address built from the current port.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orchard.Runtime.Tests;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for tests: each path maps to a handler that writes the raw response,
/// so tests can send any status, a lying length, a dripping body or garbage.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers in tests running side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();

    public LocalHttpServer()
    {
        listener.Start();
        // The loop is not awaited: it runs until its first pending accept, then the constructor
        // returns with the port already open.
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A port with nothing listening on it (connections are refused).</summary>
    public static int ClosedPort()
    {
        // Listening briefly on port 0 yields a number that was free, and stopping leaves it with
        // no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Route(string path, Func<NetworkStream, CancellationToken, Task> handler) => routes[path] = handler;

    public void Serve(string path, byte[] body, string status = "200 OK", string type = "image/png") =>
        Route(path, async (stream, token) =>
        {
            // The length is taken from the body, so a handler that needs a false length or none
            // must use Route instead.
            var head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            await stream.WriteAsync(body, token);
        });

    public void Dispose()
    {
        // Cancelling first wakes the pending accept and the handlers that watch the token. The
        // exceptions this raises are swallowed where those tasks run.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so a stalled handler does not hold up the next connection.
                _ = Handle(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                if (routes.TryGetValue(path, out var handler))
                {
                    await handler(stream, stop.Token);
                }
                else
                {
                    await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    private async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var text = new StringBuilder();
        var buffer = new byte[1024];
        // The head may arrive in several reads, so text is gathered until the blank line that ends
        // it or until the client closes.
        while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                break;
            }

            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // "GET /pic.png HTTP/1.1" splits on spaces into three parts, the second being the path. A
        // line without one falls back to "/".
        var line = text.ToString().Split("\r\n")[0].Split(' ');
        return line.Length > 1 ? line[1] : "/";
    }
}

/*
 * Serves canned HTTP answers on the local machine so that tests can make real web requests without
 * a network. The constructor starts listening and leaves AcceptLoop running in the background;
 * each connection gets its own Serve task, which reads one request head, asks the test's function
 * for an answer by path, and closes. Dispose cancels the shared token, which ends the loop and any
 * held answers, and then waits for the open connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Bitewater.Game.Tests.Services;

/// <summary>What the server sends for one request: status, extra headers, body; a gate can hold the answer back.</summary>
public sealed record LoopbackAnswer(int Status, byte[] Body, string ContentType = "application/json", string? Location = null, System.Threading.Tasks.Task? HoldUntil = null)
{
    public static LoopbackAnswer Json(string text) => new(200, Encoding.UTF8.GetBytes(text));
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 and a free port, answering each path as the test says.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number can be read from Port once the
    /// listener has started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<string, LoopbackAnswer> answer;
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Locked on each use, since the accept loop adds to it while Dispose may be copying it on
    /// another thread.
    /// </summary>
    readonly List<System.Threading.Tasks.Task> connections = new();
    int requests;

    public LoopbackServer(Func<string, LoopbackAnswer> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public int Requests => Volatile.Read(ref requests);

    async System.Threading.Tasks.Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Serve is not awaited, so a held answer does not keep other connections from being
            // accepted.
            lock (connections) connections.Add(Serve(client));
        }
    }

    async System.Threading.Tasks.Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                // Reading single bytes stops exactly at the blank line that ends the head; a
                // request body is left unread.
                var buf = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // Zero bytes mean the client closed before its head was complete; such a
                    // connection is not counted.
                    if (await stream.ReadAsync(buf, stop.Token) == 0) return;
                    head.Append((char)buf[0]);
                }
                // Counted before the answer is made or held, so a test can see that a request has
                // arrived while its gate is still shut.
                Interlocked.Increment(ref requests);
                // The request line "GET /a?b=1 HTTP/1.1" splits at its spaces, and the second
                // piece is "/a?b=1", query included.
                var path = head.ToString().Split(' ')[1];
                var a = answer(path);
                // Waiting with the stop token lets Dispose end a connection whose gate never
                // opens.
                if (a.HoldUntil is not null) await a.HoldUntil.WaitAsync(stop.Token);
                var header = new StringBuilder();
                header.Append("HTTP/1.1 ").Append(a.Status).Append(a.Status == 200 ? " OK" : " Status").Append("\r\n");
                header.Append("Content-Type: ").Append(a.ContentType).Append("\r\n");
                header.Append("Content-Length: ").Append(a.Body.Length).Append("\r\n");
                if (a.Location is not null) header.Append("Location: ").Append(a.Location).Append("\r\n");
                header.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header.ToString()), stop.Token);
                await stream.WriteAsync(a.Body, stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, because it frees the tasks waited for below from pending reads
        // and gates.
        stop.Cancel();
        listener.Stop();
        System.Threading.Tasks.Task[] open;
        // The list is copied so that the wait of up to 5 s happens outside the lock.
        lock (connections) open = connections.ToArray();
        try { System.Threading.Tasks.Task.WaitAll(open, TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

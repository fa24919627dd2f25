/*
 * Runs a small TCP listener that gives tests full control over the raw bytes an HTTP client
 * receives. The constructor starts listening and launches the accept loop, which gives each
 * connection a task that reads the request head and then calls the script. One cancellation token
 * ends the loop, the reads and any script that observes it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RecoilTide.Tests.Support;

/// <summary>
/// A misbehaving server on 127.0.0.1: it reads each request's head and hands the connection to a script
/// (send a truncated body, garbage, nothing at all). It serves a bounded number of connections and stops
/// when disposed.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private const int MaxConnections = 16;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task serving;

    public LoopbackHttpServer(Func<Stream, CancellationToken, Task> answer)
    {
        // Port 0 asks the system for a free port, so the listener must start before its real port
        // can be read.
        listener.Start();
        Endpoint = new Uri("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port);
        serving = Task.Run(() => ServeAsync(answer));
    }

    public Uri Endpoint { get; }

    /// <summary>Writes <paramref name="bytes"/>; false once the client has hung up.</summary>
    public static async Task<bool> TrySendAsync(Stream connection, ReadOnlyMemory<byte> bytes, CancellationToken token)
    {
        // Only a broken connection gives false; cancellation still reaches the caller.
        try
        {
            await connection.WriteAsync(bytes, token);
            await connection.FlushAsync(token);
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Adds the blank line that ends a head, so pass none: "A\nB" becomes "A\r\nB\r\n\r\n".
    /// </summary>
    public static byte[] Head(string head) => Encoding.ASCII.GetBytes(head.ReplaceLineEndings("\r\n") + "\r\n\r\n");

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            // The wait is bounded so that a script ignoring its token cannot hang the test run.
            serving.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task ServeAsync(Func<Stream, CancellationToken, Task> answer)
    {
        var connections = new List<Task>();
        for (int i = 0; i < MaxConnections && !stopping.IsCancellationRequested; i++)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                break;
            }

            // A task per connection lets the loop accept the next client while a script stalls.
            connections.Add(Task.Run(async () =>
            {
                using (client)
                {
                    NetworkStream stream = client.GetStream();
                    try
                    {
                        await ReadHeadAsync(stream, stopping.Token);
                        await answer(stream, stopping.Token);
                    }
                    catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                    {
                    }
                }
            }));
        }

        await Task.WhenAll(connections);
    }

    private static async Task ReadHeadAsync(Stream stream, CancellationToken token)
    {
        // Reads one byte at a time so that any request body stays in the stream for the script.
        var buffer = new byte[1];
        int matched = 0;
        for (int total = 0; total < 65536 && matched < 4; total++)
        {
            if (await stream.ReadAsync(buffer, token) == 0)
            {
                return;
            }

            // Counts how much of CR LF CR LF has been seen: even counts expect CR, odd ones LF. A
            // stray CR restarts at 1, so CR CR LF counts 1, 1, 2.
            matched = buffer[0] == (matched % 2 == 0 ? '\r' : '\n') ? matched + 1 : buffer[0] == '\r' ? 1 : 0;
        }
    }
}

/*
 * Drives the S3 store against a small loopback server whose answers are scripted by each test, to
 * pin down which `StorageErrorKind` a network or protocol failure becomes. A test starts a
 * `LoopbackHttpServer` with a handler, points a store at its endpoint through `Open`, downloads
 * one object and inspects the exception. The store is declared after the server, so the `using`
 * order disposes it first. Timeouts are chosen per test so that the failure under test comes
 * before the time limit, except where the time limit is the subject.
 */
using System.Text;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Tests.Platform.Storage;

/// <summary>The S3 store against servers on 127.0.0.1 that break the protocol in the ways a network does.</summary>
public sealed class S3FaultTests
{
    private const long Limit = StorageContract.Limit;

    /// <summary>
    /// These strings are both the test's argument and the `switch` labels in the handler, so a
    /// renamed entry must be changed in both places or its case silently sends nothing.
    /// </summary>
    public static TheoryData<string> BrokenAnswers => ["truncated body", "garbage instead of HTTP", "hang-up before answering"];

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public async Task A_broken_answer_faults_as_unavailable_never_as_a_short_result(string script)
    {
        using var server = new LoopbackHttpServer(async (connection, token) =>
        {
            // The hang-up answer matches no case on purpose of the script: the handler returns
            // without writing a byte.
            switch (script)
            {
                case "truncated body":
                    // The header promises 1000 bytes and only 100 follow, so the client can tell
                    // the body is short only by comparing the two.
                    await connection.WriteAsync(LoopbackHttpServer.Head("HTTP/1.1 200 OK\nContent-Length: 1000\nContent-Type: application/octet-stream"), token);
                    await connection.WriteAsync(new byte[100], token);
                    break;
                case "garbage instead of HTTP":
                    await connection.WriteAsync(StorageContract.Bytes(4096, seed: 5), token);
                    break;
            }

            // then the server is gone
        });
        using ICloudStorage store = Open(server.Endpoint, TimeSpan.FromSeconds(30));

        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("saves").Child("u.sgm").GetBytesAsync(Limit));
        // `Assert.True` is used instead of `Assert.Equal` so that a failure names the script and
        // shows the message that came with the wrong kind.
        Assert.True(fault.Kind == StorageErrorKind.Unavailable, script + ": " + fault.Kind + " " + fault.Message);
        Assert.Contains("saves/u.sgm", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_declared_length_over_the_limit_is_refused_before_any_of_the_body_is_read()
    {
        // the body never comes: only a refusal from the headers alone ends this before the timeout
        using var server = new LoopbackHttpServer(async (connection, token) =>
        {
            // The declared length is 1048577, one more than the limit, which is the smallest
            // length that has to be refused.
            await connection.WriteAsync(LoopbackHttpServer.Head("HTTP/1.1 200 OK\nContent-Length: " + (Limit + 1) + "\nContent-Type: application/octet-stream"), token);
            await Task.Delay(TimeSpan.FromSeconds(60), token);
        });
        using ICloudStorage store = Open(server.Endpoint, TimeSpan.FromSeconds(60));

        // A client that waited for the body would end in a timeout or a broken connection, so the
        // kind `TooLarge` shows that the header decided.
        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("saves").Child("u.sgm").GetBytesAsync(Limit));
        Assert.Equal(StorageErrorKind.TooLarge, fault.Kind);
        Assert.Contains((Limit + 1) + " bytes", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_endless_body_without_a_length_is_cut_one_byte_past_the_limit()
    {
        var chunk = new byte[65536];
        long sent = 0;
        using var endless = new LoopbackHttpServer(async (connection, token) =>
        {
            // Chunked encoding carries no total length, so the client cannot refuse from the
            // headers and has to count what it reads.
            await connection.WriteAsync(LoopbackHttpServer.Head("HTTP/1.1 200 OK\nTransfer-Encoding: chunked\nContent-Type: application/octet-stream"), token);
            // A chunk starts with its size in hexadecimal and a line break: 65536 bytes give
            // "10000" and CR LF. The loop sends the CR LF that closes the chunk separately.
            byte[] header = Encoding.ASCII.GetBytes(chunk.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n");

            // 64 MiB at most, so that a reader that never stops cannot make this run forever
            for (int i = 0; i < 1024; i++)
            {
                // A false result means the client has closed the connection, which is the expected
                // end here, so the handler returns quietly.
                if (!await LoopbackHttpServer.TrySendAsync(connection, header, token) || !await LoopbackHttpServer.TrySendAsync(connection, chunk, token) || !await LoopbackHttpServer.TrySendAsync(connection, "\r\n"u8.ToArray(), token))
                {
                    return;
                }

                // The handler runs alongside the test, hence the interlocked add here and the
                // interlocked read in the assertion.
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        using ICloudStorage store = Open(endless.Endpoint, TimeSpan.FromSeconds(60));

        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("saves").Child("u.sgm").GetBytesAsync(Limit));
        Assert.Equal(StorageErrorKind.TooLarge, fault.Kind);
        // The limit is worth 16 chunks, but socket buffers accept data the client has not read, so
        // the count may run higher. The check only demands less than the full 1024 chunks, or
        // 67108864 bytes.
        Assert.True(Interlocked.Read(ref sent) < 1024L * chunk.Length, "the client read the whole stream: " + sent);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        // The handler accepts the request and stays silent for 60 seconds, far beyond the store's
        // limit of one second, so only the client's own timeout can end the download.
        using var server = new LoopbackHttpServer((_, token) => Task.Delay(TimeSpan.FromSeconds(60), token));
        using ICloudStorage store = Open(server.Endpoint, TimeSpan.FromSeconds(1));

        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("saves").Child("u.sgm").GetBytesAsync(Limit));
        Assert.Equal(StorageErrorKind.TimedOut, fault.Kind);
        Assert.Contains("timed out", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_store_that_checks_signatures_refuses_a_wrong_secret_as_unauthorized()
    {
        // The text is plain ASCII, so `body.Length` in characters is also the byte count that the
        // Content-Length header needs.
        const string body = "<?xml version=\"1.0\" encoding=\"UTF-8\"?><Error><Code>SignatureDoesNotMatch</Code><Message>The request signature we calculated does not match the signature you provided.</Message></Error>";
        using var server = new LoopbackHttpServer(async (connection, token) =>
            await connection.WriteAsync(LoopbackHttpServer.Head("HTTP/1.1 403 Forbidden\nContent-Type: application/xml\nConnection: close\nContent-Length: " + body.Length).Concat(Encoding.ASCII.GetBytes(body)).ToArray(), token));
        using ICloudStorage store = Open(server.Endpoint, TimeSpan.FromSeconds(30));

        StorageException fault = await Assert.ThrowsAsync<StorageException>(() => store.Root.Child("saves").Child("u.sgm").GetBytesAsync(Limit));
        Assert.Equal(StorageErrorKind.Unauthorized, fault.Kind);
        Assert.Contains("SignatureDoesNotMatch", fault.Message, StringComparison.Ordinal);
        // `ToString` covers inner exceptions and the stack trace as well as the message, so the
        // secret passed by `Open` may appear in none of them.
        Assert.DoesNotContain("secret-9d2e", fault.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Keys reach the store through the `Environment` lookup and not the process's real variables,
    /// so tests do not depend on the machine. The secret here is the text that the signature test
    /// searches for.
    /// </summary>
    private static ICloudStorage Open(Uri endpoint, TimeSpan timeout) =>
        CloudStorage.TryOpen(
            new CloudStorageSettings { BucketUrl = "s3://game-saves", Endpoint = endpoint.AbsoluteUri, Timeout = timeout, Environment = S3Server.Keys("KEY", "secret-9d2e") },
            out string? problem) ?? throw new InvalidOperationException(problem);
}

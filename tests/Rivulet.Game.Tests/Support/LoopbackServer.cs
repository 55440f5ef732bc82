using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rivulet.Game.Tests;

/// <summary>What a test's outside service does with every request.</summary>
public enum ServerBehaviour
{
    /// <summary>200 with the service's good answer.</summary>
    Good,
    /// <summary>200, the right content type, no body.</summary>
    Empty,
    /// <summary>200, the right content type, bytes that mean nothing.</summary>
    Garbage,
    /// <summary>200 with the good body under a content type that is not the service's.</summary>
    WrongContentType,
    /// <summary>500.</summary>
    ServerError,
    /// <summary>Takes the request and never answers (until the server is disposed).</summary>
    Hang,
    /// <summary>Nothing listens: the connection is refused.</summary>
    Refused,
    /// <summary>200, then a body far larger than any service takes, with no length given.</summary>
    HugeBody,
}

/// <summary>One request as the server read it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, for the outside services' tests. It writes
/// its answers byte for byte (no header is added behind the test's back, not even "Date") and closes
/// the connection after each one. Only this machine is ever reached.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public const int HugeBodyBytes = 16 * 1024 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _firstRequest = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<ReceivedRequest, ServerBehaviour> _behaviour;
    private int _held;

    /// <summary>Headers and body of a good answer (used by Good, WrongContentType and HugeBody).</summary>
    public string ContentType { get; init; } = "application/json";
    public byte[] GoodBody { get; init; } = "{}"u8.ToArray();
    public int GoodStatus { get; init; } = 200;
    /// <summary>Extra header lines of every answer, e.g. "Date: Tue, 15 Nov 1994 08:12:31 GMT".</summary>
    public string[] Headers { get; init; } = [];

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();
    /// <summary>Requests taken and not answered (Hang).</summary>
    public int Held => Volatile.Read(ref _held);
    /// <summary>Completes when the first request has been read.</summary>
    public Task FirstRequest => _firstRequest.Task;
    public Uri Address { get; }

    /// <summary>A server that does <paramref name="behaviour"/> with every request (its answers set by the init properties).</summary>
    public LoopbackServer(ServerBehaviour behaviour) : this(_ => behaviour) { }

    public LoopbackServer(Func<ReceivedRequest, ServerBehaviour> behaviour)
    {
        _behaviour = behaviour;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/service");
        _ = Task.Run(AcceptLoop);
    }

    public static LoopbackServer Start(ServerBehaviour behaviour) => new(_ => behaviour);
    public static LoopbackServer Start(Func<ReceivedRequest, ServerBehaviour> behaviour) => new(behaviour);

    /// <summary>An address on this machine where nothing listens.</summary>
    public static Uri RefusedAddress()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/service");
    }

    /// <summary>The address a test gives the game for <paramref name="behaviour"/>, with the server (null when refused).</summary>
    public static (LoopbackServer? Server, Uri Address) For(ServerBehaviour behaviour, Func<ServerBehaviour, LoopbackServer> start)
    {
        if (behaviour == ServerBehaviour.Refused) return (null, RefusedAddress());
        var server = start(behaviour);
        return (server, server.Address);
    }

    /// <summary>Answers the held requests (as a 500) and lets later ones through as their behaviour says.</summary>
    public void Release() => _release.TrySetResult();

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request == null) return;
            Requests.Enqueue(request);
            _firstRequest.TrySetResult();
            var behaviour = _behaviour(request);
            switch (behaviour)
            {
                case ServerBehaviour.Good: await Answer(stream, GoodStatus, ContentType, GoodBody); break;
                case ServerBehaviour.Empty: await Answer(stream, 200, ContentType, []); break;
                case ServerBehaviour.Garbage: await Answer(stream, 200, ContentType, [0x00, 0xFF, 0x7B, 0x7B, 0x3C, 0x21, 0x2D, 0xC3, 0x28, 0x0A, 0x5D]); break;
                case ServerBehaviour.WrongContentType: await Answer(stream, 200, "text/html", GoodBody); break;
                case ServerBehaviour.ServerError: await Answer(stream, 500, "text/plain", "broken"u8.ToArray()); break;
                case ServerBehaviour.Hang:
                    Interlocked.Increment(ref _held);
                    try { await _release.Task.WaitAsync(_stop.Token); await Answer(stream, 500, "text/plain", []); }
                    finally { Interlocked.Decrement(ref _held); }
                    break;
                case ServerBehaviour.HugeBody: await HugeAnswer(stream); break;
                default: break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        while (head.Length < 64 * 1024)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.WriteByte(one[0]);
            var b = head.GetBuffer();
            long n = head.Length;
            if (n >= 4 && b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, out var length) && length > 0)
        {
            body = new byte[length];
            await stream.ReadExactlyAsync(body);
        }
        return new ReceivedRequest(first[0], first.Length > 1 ? first[1] : "/", headers, body);
    }

    private string HeadFor(int status, string contentType, long? length)
    {
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(status).Append(status == 200 ? " OK" : " Error").Append("\r\n");
        sb.Append("Content-Type: ").Append(contentType).Append("\r\n");
        if (length != null) sb.Append("Content-Length: ").Append(length).Append("\r\n");
        foreach (var h in Headers) sb.Append(h).Append("\r\n");
        sb.Append("Connection: close\r\n\r\n");
        return sb.ToString();
    }

    private async Task Answer(NetworkStream stream, int status, string contentType, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(HeadFor(status, contentType, body.Length)));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    /// <summary>A body with no length, streamed until the client hangs up (or 16 MiB, whichever comes first).</summary>
    private async Task HugeAnswer(NetworkStream stream)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(HeadFor(200, ContentType, null)));
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)' ');
        chunk[0] = (byte)'{';
        for (int sent = 0; sent < HugeBodyBytes; sent += chunk.Length)
        {
            await stream.WriteAsync(chunk, _stop.Token);
            chunk[0] = (byte)' ';
        }
    }

    public void Dispose()
    {
        _release.TrySetResult();
        _stop.Cancel();
        _listener.Stop();
    }
}

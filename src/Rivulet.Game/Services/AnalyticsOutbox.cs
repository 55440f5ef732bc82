using System.Globalization;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Polly;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>
/// Where analytics lines go. The game hands each line to a bounded queue and never waits: when the
/// queue is full the line is dropped and counted (a "dropped" line then says how many). A background
/// writer appends the lines to <c>events.NNNNNN.jsonl</c> files in its folder, a new file every 2 MiB,
/// the four newest kept. When a collector is set, a background sender posts what has been written and
/// not yet delivered, in gzip-compressed batches of JSON lines (docs/analytics.md), and keeps its place
/// in <c>sent.json</c>; so lines written before a crash or a kill are sent by the next run.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const long SegmentBytes = 2 * 1024 * 1024;
    public const int KeepSegments = 4;
    public const int BatchLines = 200;
    public const int BatchBytes = 256 * 1024;
    public const int MaxLineBytes = 32 * 1024;
    private const string CursorFile = "sent.json";

    private readonly string _dir;
    private readonly Channel<string> _queue;
    private readonly object _fileGate = new();
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly CancellationTokenSource _stop = new();
    private FileStream? _current;
    private int _currentNumber;
    private long _enqueued, _written, _dropped, _droppedReported, _sent;
    private Task? _writer, _sender;
    private int _disposed;

    public AnalyticsOutbox(string directory, int capacity)
    {
        _dir = directory;
        _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(Math.Max(1, capacity))
        {
            FullMode = BoundedChannelFullMode.Wait, // with TryWrite: a full queue refuses at once, nothing waits
            SingleReader = true,
        });
    }

    public string Directory => _dir;
    /// <summary>Lines the queue refused because it was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);
    /// <summary>Lines written to the files in this run.</summary>
    public long Written => Interlocked.Read(ref _written);
    /// <summary>Lines the collector accepted in this run.</summary>
    public long Sent => Interlocked.Read(ref _sent);
    /// <summary>Tries of a batch that failed and were tried again (counted by the pipeline).</summary>
    public long SendRetries => Interlocked.Read(ref _retries);
    internal void CountRetry() => Interlocked.Increment(ref _retries);
    private long _retries;
    /// <summary>Why the last batch did not go, or null.</summary>
    public string? LastSendFailure { get; private set; }
    /// <summary>Raised (on the sender's thread) after each batch the collector accepted.</summary>
    public event Action? BatchSent;

    /// <summary>Queues one line; false when the queue is full (the line is dropped and counted). Never blocks.</summary>
    public bool TryEnqueue(string line)
    {
        if (_queue.Writer.TryWrite(line)) { Interlocked.Increment(ref _enqueued); return true; }
        Interlocked.Increment(ref _dropped);
        return false;
    }

    /// <summary>Starts the writer, and the sender when <paramref name="collector"/> is set.</summary>
    public void Start(Uri? collector, ResiliencePipeline<ServiceAnswer>? pipeline = null, Func<bool>? sendingAllowed = null)
    {
        System.IO.Directory.CreateDirectory(_dir);
        _writer = Task.Run(WriteLoop);
        if (collector != null && pipeline != null) _sender = Task.Run(() => SendLoop(collector, pipeline, sendingAllowed ?? (() => true)));
    }

    /// <summary>Writes a line at once, on the caller's thread (a crash report, while the process goes down).</summary>
    public void WriteNow(string line)
    {
        try
        {
            lock (_fileGate) { Append(line); _current?.Flush(true); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Log.Error($"analytics: cannot write: {e.Message}"); }
    }

    /// <summary>Waits until every line queued so far is in the files; false if that took longer than <paramref name="wait"/>.</summary>
    public bool Flush(TimeSpan wait)
    {
        long target = Interlocked.Read(ref _enqueued);
        return SpinWait.SpinUntil(() => Interlocked.Read(ref _written) >= target || _writer is null or { IsCompleted: true }, wait)
               && Interlocked.Read(ref _written) >= target;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _queue.Writer.TryComplete();
        try { _writer?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Cancel();
        lock (_fileGate) { _current?.Dispose(); _current = null; }
    }

    // ---- writing ---------------------------------------------------------------------------
    private async Task WriteLoop()
    {
        var reader = _queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                int count = 0;
                try
                {
                    lock (_fileGate)
                    {
                        while (reader.TryRead(out var line)) { Append(line); count++; }
                        long dropped = Interlocked.Read(ref _dropped);
                        if (dropped > _droppedReported)
                        {
                            Append(DroppedLine(dropped - _droppedReported));
                            Log.Warn($"analytics: {dropped - _droppedReported} event(s) dropped: the queue was full");
                            _droppedReported = dropped;
                        }
                        _current?.Flush();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"analytics: cannot write {_dir}: {e.Message}; {count} line(s) kept, the rest of this batch lost");
                    lock (_fileGate) { _current?.Dispose(); _current = null; }
                }
                Interlocked.Add(ref _written, count);
                _wake.Release();
            }
        }
        catch (Exception e) { Log.Error($"analytics: the writer stopped: {e.Message}"); }
    }

    private static string DroppedLine(long count)
        => $"{{\"kind\":\"dropped\",\"count\":{count.ToString(CultureInfo.InvariantCulture)},\"time\":\"{DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)}\"}}";

    private string SegmentPath(int number) => Path.Combine(_dir, $"events.{number.ToString("D6", CultureInfo.InvariantCulture)}.jsonl");

    /// <summary>The numbers of the segment files there are, oldest first.</summary>
    private int[] Segments()
    {
        if (!System.IO.Directory.Exists(_dir)) return [];
        return System.IO.Directory.EnumerateFiles(_dir, "events.*.jsonl")
            .Select(f => Path.GetFileName(f).Split('.'))
            .Where(p => p.Length == 3 && p[1].Length == 6 && p[1].All(char.IsAsciiDigit))
            .Select(p => int.Parse(p[1], CultureInfo.InvariantCulture)).Order().ToArray();
    }

    /// <summary>Appends one line (under the file lock), opening or rotating the segment as needed.</summary>
    private void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line);
        if (bytes.Length + 1 > MaxLineBytes || bytes.Contains((byte)'\n')) { Log.Warn("analytics: a line too long or broken was left out"); return; }
        if (_current == null) OpenNewest();
        if (_current!.Length > 0 && _current.Length + bytes.Length + 1 > SegmentBytes) Rotate();
        _current!.Write(bytes);
        _current.WriteByte((byte)'\n');
    }

    private void OpenNewest()
    {
        System.IO.Directory.CreateDirectory(_dir);
        var segments = Segments();
        _currentNumber = segments.Length > 0 ? segments[^1] : 1;
        // Once, as the folder is opened: a pipe left under a segment's name would hold up every read of it.
        foreach (var number in segments) DataFile.RemoveSpecial(SegmentPath(number));
        _current = new FileStream(SegmentPath(_currentNumber), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        // A run killed in the middle of a line leaves half of it: cut it off, it is no line.
        long length = _current.Length;
        if (length > 0)
        {
            long keep = length;
            var one = new byte[1];
            while (keep > 0)
            {
                _current.Position = keep - 1;
                _current.ReadExactly(one);
                if (one[0] == (byte)'\n') break;
                keep--;
            }
            if (keep < length) { _current.SetLength(keep); Log.Warn($"analytics: cut {length - keep} byte(s) of an unfinished line"); }
        }
        _current.Seek(0, SeekOrigin.End);
    }

    private void Rotate()
    {
        _current!.Flush(true);
        _current.Dispose();
        _currentNumber++;
        _current = new FileStream(SegmentPath(_currentNumber), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        var segments = Segments();
        var cursor = ReadCursor();
        for (int i = 0; i < segments.Length - KeepSegments; i++)
        {
            if (cursor.Segment <= segments[i]) Log.Warn($"analytics: {Path.GetFileName(SegmentPath(segments[i]))} removed before all of it was sent");
            try { File.Delete(SegmentPath(segments[i])); } catch (IOException) { }
        }
    }

    // ---- sending ---------------------------------------------------------------------------
    private readonly record struct Cursor(int Segment, long Offset);

    private Cursor ReadCursor()
    {
        try
        {
            var path = Path.Combine(_dir, CursorFile);
            var state = DataFile.TryRead(path, 4096, out var bytes, out var problem);
            if (state == DataFileState.Missing) return new Cursor(0, 0);
            if (state == DataFileState.Refused) throw new IOException(problem);
            using var doc = JsonDocument.Parse(bytes);
            return new Cursor(doc.RootElement.GetProperty("segment").GetInt32(), doc.RootElement.GetProperty("offset").GetInt64());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warn($"analytics: {CursorFile} unreadable ({e.Message}); sending from the oldest file kept");
            return new Cursor(0, 0);
        }
    }

    private void SaveCursor(Cursor c)
        => AtomicFile.WriteAllText(Path.Combine(_dir, CursorFile),
            $"{{\"segment\":{c.Segment.ToString(CultureInfo.InvariantCulture)},\"offset\":{c.Offset.ToString(CultureInfo.InvariantCulture)}}}");

    /// <summary>The next batch after <paramref name="cursor"/>: whole lines only, and where it ends; null when all is sent.</summary>
    private (byte[] Lines, int Count, Cursor End)? NextBatch(ref Cursor cursor)
    {
        var segments = Segments();
        foreach (var number in segments)
        {
            if (number < cursor.Segment) continue;
            if (number > cursor.Segment) cursor = new Cursor(number, 0);
            using var fs = new FileStream(SegmentPath(number), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (fs.Length <= cursor.Offset) continue;
            fs.Position = cursor.Offset;
            var buffer = new byte[(int)Math.Min(BatchBytes, fs.Length - cursor.Offset)];
            int read = fs.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            int end = 0, count = 0;
            for (int i = 0; i < read && count < BatchLines; i++)
                if (buffer[i] == (byte)'\n') { end = i + 1; count++; }
            if (count == 0) continue; // a line still being written
            return (buffer[..end], count, new Cursor(number, cursor.Offset + end));
        }
        return null;
    }

    private async Task SendLoop(Uri collector, ResiliencePipeline<ServiceAnswer> pipeline, Func<bool> allowed)
    {
        var ct = _stop.Token;
        var cursor = ReadCursor();
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var batch = allowed() ? NextBatch(ref cursor) : null;
                if (batch is not { } b)
                {
                    await _wake.WaitAsync(TimeSpan.FromSeconds(5), ct).ConfigureAwait(false);
                    continue;
                }
                var body = Compress(b.Lines);
                var result = await ServiceHttp.SendAsync(pipeline, () => new HttpRequestMessage(HttpMethod.Post, collector) { Content = BatchContent(body) }, 0, ct).ConfigureAwait(false);
                if (result.Answer is { IsSuccess: true })
                {
                    cursor = b.End;
                    SaveCursor(cursor);
                    Interlocked.Add(ref _sent, b.Count);
                    LastSendFailure = null;
                    BatchSent?.Invoke();
                }
                else if (result.Answer is { } refused && !ServiceHttp.IsTransient(Outcome.FromResult(refused)))
                {
                    // The collector will never take this batch: sending it again would hold back every later one.
                    Log.Warn($"analytics: the collector refused a batch of {b.Count} line(s) (status {refused.Status}); it is not sent again");
                    cursor = b.End;
                    SaveCursor(cursor);
                }
                else
                {
                    LastSendFailure = result.Failure ?? $"status {result.Answer?.Status}";
                    if (ct.IsCancellationRequested) break;
                    Log.Warn($"analytics: sending failed ({LastSendFailure}); the lines stay in {_dir} for later");
                    await Task.Delay(TimeSpan.FromSeconds(30), ct).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"analytics: the sender stopped: {e.Message}"); }
    }

    private static byte[] Compress(byte[] lines)
    {
        var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(lines);
        return output.ToArray();
    }

    private static ByteArrayContent BatchContent(byte[] gzipped)
    {
        var content = new ByteArrayContent(gzipped);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson") { CharSet = "utf-8" };
        content.Headers.ContentEncoding.Add("gzip");
        return content;
    }
}

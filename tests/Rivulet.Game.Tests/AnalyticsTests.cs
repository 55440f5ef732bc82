/*
 * Follows analytics lines from the game's log calls through the outbox's queue and files to a
 * collector played by a loopback server. Most tests start a whole game on a data folder. The two
 * that need exact control of queue and files use the outbox alone, with no collector. Writing and
 * sending go on beside the frames, so a test flushes before it reads the files and polls with a
 * time limit before it judges what the server received.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Rivulet.Engine;
using static Rivulet.Game.Tests.ServiceTestKit;

namespace Rivulet.Game.Tests;

/// <summary>Analytics: the files in the data directory, the collector on this machine, and a frame that never waits for either.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Gives back an edit for the harness to apply to the stored settings, so the address is in
    /// place when the game reads them at launch.
    /// </summary>
    private static Action<StoredSettings> Collector(Uri address) => s => s.SetString(GameSettings.AnalyticsCollectorAddress, address.ToString());

    /// <summary>
    /// A batch is gzip over JSON lines. The split drops empty entries, so a newline after the last
    /// line doesn't yield an empty string that would fail to parse.
    /// </summary>
    private static List<string> Decode(ReceivedRequest r)
    {
        using var gzip = new GZipStream(new MemoryStream(r.Body), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>
    /// Gives null for a line without a name, so a caller can search a file that mixes named events
    /// with other kinds. The string is taken out before the document is disposed.
    /// </summary>
    private static string? NameOf(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return doc.RootElement.TryGetProperty("name", out var n) ? n.GetString() : null;
    }

    [Theory]
    // Any 2xx is taken for "received" (a collector's body means nothing); the rest keep the lines for later.
    [InlineData(ServerBehaviour.Good, true)]
    [InlineData(ServerBehaviour.Empty, true)]
    [InlineData(ServerBehaviour.Garbage, true)]
    [InlineData(ServerBehaviour.WrongContentType, true)]
    [InlineData(ServerBehaviour.ServerError, false)]
    [InlineData(ServerBehaviour.Hang, false)]
    [InlineData(ServerBehaviour.Refused, false)]
    [InlineData(ServerBehaviour.HugeBody, true)]
    public void Each_collector_answer_leaves_play_going_and_loses_no_line(ServerBehaviour behaviour, bool delivered)
    {
        var (server, address) = LoopbackServer.For(behaviour, b => new LoopbackServer(b));
        // The server can be null, which a using declaration accepts. Only the delivered cases go
        // on to dereference it.
        using var _ = server;
        using var h = new GameHarness(services: Fast(), settings: Collector(address));
        var outbox = h.Game.Analytics!.Outbox!;
        // Waits for the outcome the case is about: Good must count a sent batch, while Hang and
        // Refused must get as far as a retry, which shows that the failed batch was kept.
        if (delivered) Eventually.Until(h, () => outbox.Sent > 0, "a batch accepted");
        else Eventually.Until(h, () => outbox.SendRetries > 0, "a failed batch tried again");

        Assert.True(h.Controller.IsPlaying);
        h.Run(1f);
        // The files are read only after the flush reports success; otherwise the level's event
        // could still be in the queue.
        Assert.True(outbox.Flush(Eventually.Bound));
        Assert.Contains(AnalyticsLines(h.DataDir), l => NameOf(l) == "Level_001");
        if (delivered)
        {
            // Sent above zero proves that some batch arrived, not that it held this event, so the
            // search covers the requests received so far until the event turns up.
            Eventually.Until(h, () => server!.Requests.SelectMany(Decode).Any(l => NameOf(l) == "Level_001"), "the first level's event sent");
            var batch = server!.Requests.First();
            Assert.Equal("POST", batch.Method);
            Assert.StartsWith("application/x-ndjson", batch.Headers["Content-Type"]);
            Assert.Equal("gzip", batch.Headers["Content-Encoding"]);
            var lines = server.Requests.SelectMany(Decode).ToList();
            foreach (var line in lines)
            {
                using var doc = JsonDocument.Parse(line);
                foreach (var field in new[] { "id", "time", "kind", "session", "install", "app", "version" })
                    Assert.True(doc.RootElement.TryGetProperty(field, out var _), $"{field} missing in {line}");
            }
        }
        else Assert.Equal(0, outbox.Sent);
    }

    [Fact]
    public void A_hanging_collector_never_holds_up_a_frame()
    {
        using var server = new LoopbackServer(ServerBehaviour.Hang);
        // A time limit far beyond the test: the first batch stays in the collector's hands throughout.
        using var h = new GameHarness(services: Fast(timeout: TimeSpan.FromHours(1)), settings: Collector(server.Address));
        var analytics = h.Game.Analytics!;
        // The frames below prove nothing unless a request is already in the collector's hands, so
        // the loop starts after this wait.
        Wait(server.FirstRequest, "the collector's first request");

        for (int i = 0; i < 200; i++)
        {
            analytics.LogEvent($"HANG_TEST_{i:000}");
            h.Step();
        }
        Assert.Equal(1, server.Held); // still waiting for its answer, while 200 frames ran
        Assert.True(analytics.Outbox!.Flush(Eventually.Bound));
        // The names come from disk: the writer has to keep up although the sender is stuck on its
        // first batch.
        var names = AnalyticsLines(h.DataDir).Select(NameOf).ToList();
        for (int i = 0; i < 200; i++) Assert.Contains($"HANG_TEST_{i:000}", names);
        Assert.Equal(0, analytics.Outbox.Sent);
        Assert.Equal(0, analytics.Outbox.Dropped);
    }

    [Fact]
    public void Lines_written_before_a_kill_are_sent_by_the_next_run()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-analytics-").FullName;
        // Disposed in the finally block and not before the second run starts, so no orderly
        // shutdown can help the lines on their way.
        GameHarness? killed = null;
        try
        {
            // The first run cannot reach its collector; its lines reach the disk, then it stops dead.
            killed = new GameHarness(dataDir: dir, services: Fast(), settings: Collector(LoopbackServer.RefusedAddress()));
            for (int i = 0; i < 30; i++) killed.Game.Analytics!.LogEvent($"BEFORE_KILL_{i:00}");
            Assert.True(killed.Game.Analytics!.Outbox!.Flush(Eventually.Bound));
            var written = AnalyticsLines(dir);
            // Counts by prefix, because the run writes lines of its own beside these thirty.
            Assert.Equal(30, written.Count(l => NameOf(l)?.StartsWith("BEFORE_KILL_") == true));

            using var server = new LoopbackServer(ServerBehaviour.Good);
            using var next = new GameHarness(dataDir: dir, services: Fast(), settings: Collector(server.Address));
            // Ids identify the very lines of the first run. A subset is enough, as the second run
            // sends its own lines too.
            var ids = written.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()).ToHashSet();
            Eventually.Until(next, () => ids.IsSubsetOf(server.Requests.SelectMany(Decode).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString())), "every line of the killed run sent");
            Assert.Contains(server.Requests.SelectMany(Decode), l => NameOf(l) == "BEFORE_KILL_29");
        }
        finally
        {
            killed?.Dispose();
            // The first run's writer may still be closing its file; a leftover temp folder is no failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Turned_off_it_writes_and_sends_nothing()
    {
        using var server = new LoopbackServer(ServerBehaviour.Good);
        // The collector is reachable and configured, so the enabled setting of 0 is the one thing
        // that can keep the server's request list empty.
        using var h = new GameHarness(services: Fast(), settings: s => { Collector(server.Address)(s); s.SetInt(GameSettings.AnalyticsEnabled, 0); });
        h.Game.Analytics!.LogEvent("SHOULD_NOT_LEAVE");
        h.Run(1f);
        // With no outbox at all, the LogEvent call above has to cope with null, and the folder is
        // never created.
        Assert.Null(h.Game.Analytics.Outbox);
        Assert.False(Directory.Exists(Path.Combine(h.DataDir, Analytics.FolderName)));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_full_queue_drops_lines_and_says_how_many()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-outbox-").FullName;
        try
        {
            using var outbox = new AnalyticsOutbox(dir, capacity: 4);
            // Start has not been called, so nothing drains the queue: of ten lines, E0 to E3 fill
            // the four places and the other six are refused.
            int taken = Enumerable.Range(0, 10).Count(i => outbox.TryEnqueue($"{{\"kind\":\"event\",\"name\":\"E{i}\"}}"));
            Assert.Equal((4, 6L), (taken, outbox.Dropped));
            outbox.Start(collector: null);
            Assert.True(outbox.Flush(Eventually.Bound));
            // Closes the file before it is read. The using declaration disposes a second time at
            // the end of the block, so Dispose must bear being called twice.
            outbox.Dispose();
            var lines = AnalyticsLines(dir, folderItself: true);
            Assert.Equal(["E0", "E1", "E2", "E3"], lines.Take(4).Select(NameOf));
            // The loss is recorded as a line of its own after the four that were kept, with count
            // 6.
            using var dropped = JsonDocument.Parse(lines[4]);
            Assert.Equal(("dropped", 6), (dropped.RootElement.GetProperty("kind").GetString(), dropped.RootElement.GetProperty("count").GetInt32()));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Files_rotate_at_their_size_and_a_half_written_line_is_cut()
    {
        var dir = Directory.CreateTempSubdirectory("rivulet-outbox-").FullName;
        try
        {
            // About 1,026 bytes a line, so 5,000 lines come to some 5.1 MB. Two files of 2 MiB
            // hold about 4.2 MB, hence the three files expected below.
            var line = $"{{\"kind\":\"event\",\"name\":\"{new string('x', 1000)}\"}}";
            using (var outbox = new AnalyticsOutbox(dir, capacity: 10_000))
            {
                outbox.Start(collector: null);
                // The && binds tighter than the ||: a refused line waits for a flush and is then
                // offered once more.
                for (int i = 0; i < 5000; i++) Assert.True(outbox.TryEnqueue(line) || outbox.Flush(Eventually.Bound) && outbox.TryEnqueue(line));
                Assert.True(outbox.Flush(Eventually.Bound));
            }
            // Ordinal order puts the newest file last, which is the one the half-written line is
            // appended to below.
            var files = Directory.GetFiles(dir, "events.*.jsonl").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(3, files.Length); // 5 MB of lines in files of at most 2 MiB
            Assert.All(files, f => Assert.True(new FileInfo(f).Length <= AnalyticsOutbox.SegmentBytes));
            Assert.Equal(5000, AnalyticsLines(dir, folderItself: true).Count);

            // A run killed in the middle of a line: the next one cuts it off and carries on with whole lines.
            File.AppendAllText(files[^1], "{\"kind\":\"ev");
            using (var outbox = new AnalyticsOutbox(dir, capacity: 10))
            {
                outbox.Start(collector: null);
                outbox.TryEnqueue("{\"kind\":\"event\",\"name\":\"after\"}");
                Assert.True(outbox.Flush(Eventually.Bound));
            }
            var lines = AnalyticsLines(dir, folderItself: true);
            // The 5,000 whole lines and the new one; the cut fragment leaves no line behind.
            // Parsing each line then throws if any piece of it remains.
            Assert.Equal(5001, lines.Count);
            Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Caught_and_callback_errors_are_reported_without_the_players_home_folder()
    {
        using var h = new GameHarness(services: Fast());
        // Lets the scene report the faulty component's exception; otherwise it would come out of
        // Step and end the test.
        h.Scene.ThrowOnCallbackErrors = false;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Analytics.LogException(new IOException($"cannot write {home}/.local/share/Rivulet/GameData.bin"), h.Game);
        h.Scene.CreateObject("Faulty").AddComponent<ThrowsInUpdate>();
        h.Step(3);
        Assert.True(h.Game.Analytics!.Outbox!.Flush(Eventually.Bound));
        // The documents are left undisposed on purpose of use: their root elements are still read
        // in the assertions below.
        var errors = AnalyticsLines(h.DataDir).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("kind").GetString() == "error").ToList();
        Assert.Contains(errors, e => e.GetProperty("message").GetString() == "cannot write ~/.local/share/Rivulet/GameData.bin");
        Assert.Contains(errors, e => e.GetProperty("type").GetString() == typeof(InvalidOperationException).FullName && e.GetProperty("where").GetString()!.Contains("Update"));

        // A crash is on disk as soon as the host has reported it: there may be no later frame.
        Analytics.ReportCrash(h.Scene, new OutOfMemoryException("the end"));
        // Read without a flush in between, so ReportCrash itself must have the line on disk before
        // it returns.
        Assert.Contains(AnalyticsLines(h.DataDir), l => l.Contains("\"kind\":\"crash\"") && l.Contains("the end"));
    }

    private sealed class ThrowsInUpdate : Component
    {
        protected override void Update() => throw new InvalidOperationException("a broken piece");
    }
}

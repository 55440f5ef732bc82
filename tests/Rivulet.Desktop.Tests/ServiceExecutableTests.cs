/*
 * Runs the real executable without a display and follows its analytics events, first to the data
 * directory and then to a loopback collector. PlantCollector writes the address into the settings
 * before a run starts; AnalyticsText reads what a run has stored, and Received what the collector
 * got. The second test chains two runs over one data directory, so the event has to survive the
 * first process being killed.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Rivulet.Desktop.Tests.Support;
using Rivulet.Game.Tests;

namespace Rivulet.Desktop.Tests;

/// <summary>The executable's outside services, with a collector on this machine.</summary>
public class ServiceExecutableTests
{
    /// <summary>
    /// Upper limit for each wait; the polling returns as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Replaces the whole settings file, so an earlier address is gone, while the stored events in
    /// the analytics directory stay.
    /// </summary>
    private static void PlantCollector(string dataDir, Uri collector)
        => File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{ \"AnalyticsCollectorAddress\": {{ \"s\": \"{collector}\" }} }}");

    /// <summary>
    /// Gives an empty string until the directory exists, so it can be polled from the moment the
    /// game starts.
    /// </summary>
    private static string AnalyticsText(string dataDir)
    {
        var dir = Path.Combine(dataDir, "analytics");
        if (!Directory.Exists(dir)) return "";
        var sb = new StringBuilder();
        foreach (var f in Directory.GetFiles(dir, "events.*.jsonl"))
        {
            // The game may still have the file open for writing, so the share flags must allow
            // that.
            using var fs = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            sb.Append(new StreamReader(fs).ReadToEnd());
        }
        return sb.ToString();
    }

    /// <summary>
    /// Each request body is a gzip stream of its own, so bodies are unpacked one by one and then
    /// joined.
    /// </summary>
    private static string Received(LoopbackServer server)
        => string.Concat(server.Requests.Select(r =>
        {
            using var gzip = new GZipStream(new MemoryStream(r.Body), CompressionMode.Decompress);
            return new StreamReader(gzip).ReadToEnd();
        }));

    [Fact]
    public void Started_from_a_reminder_the_game_logs_it()
    {
        using var dir = new TempDir();
        var run = ExeRunner.Run(["--headless", "--frames", "600", "--mute", "--from-notification", "213:1", "--data-dir", dir.Path], withDisplay: false);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Analytics: NOTI_CLICK_1", File.ReadAllText(dir.File("log.txt")));
        Assert.Contains("\"name\":\"NOTI_CLICK_1\"", AnalyticsText(dir.Path));
    }

    [Fact]
    public void What_a_killed_game_had_written_is_sent_by_the_next_run()
    {
        using var dir = new TempDir();
        // The first run's collector is not there: its lines stay on disk. It is killed once they are written.
        PlantCollector(dir.Path, LoopbackServer.RefusedAddress());
        // The frame count is far too large to run out, so only the kill ends this run.
        using (var first = ExeRunner.Start(["--headless", "--frames", "100000000", "--mute", "--from-notification", "212:0", "--data-dir", dir.Path]))
        {
            try
            {
                Assert.True(SpinWait.SpinUntil(() => AnalyticsText(dir.Path).Contains("\"name\":\"NOTI_CLICK_0\""), Bound), "the event never reached the disk");
            }
            finally
            {
                first.Kill(); // SIGKILL: no focus loss, no flush, no goodbye
                // The first process must be gone before the next one opens the same data
                // directory.
                first.WaitForExit();
            }
        }

        using var server = new LoopbackServer(ServerBehaviour.Good);
        PlantCollector(dir.Path, server.Address);
        // This run gets no --from-notification, so a NOTI_CLICK_0 at the collector can only come
        // from the stored lines.
        using var next = ExeRunner.Start(["--headless", "--frames", "100000000", "--mute", "--data-dir", dir.Path]);
        try
        {
            Assert.True(SpinWait.SpinUntil(() => Received(server).Contains("\"name\":\"NOTI_CLICK_0\""), Bound), "the killed run's event was never sent");
        }
        finally
        {
            // Disposing a Process does not end it, so the kill is needed on failure too.
            next.Kill();
            next.WaitForExit();
        }
        var batch = server.Requests.First();
        Assert.Equal(("POST", "gzip"), (batch.Method, batch.Headers["Content-Encoding"]));
    }
}

namespace Rivulet.Engine.Platform;

/// <summary>Plain log lines to standard output and to log.txt in the data directory. Safe from any thread.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly List<Action<string>> sinks = new();

    /// <summary>Whether lines go to standard output (tests turn it off to keep their output readable).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Starts writing to <c>log.txt</c> in <paramref name="directory"/> (the previous run's log is kept as log.prev.txt).</summary>
    public static void OpenFile(string directory)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(directory);
                var path = Path.Combine(directory, "log.txt");
                // Only a regular file is copied or written: a pipe left under the name would hold the game up.
                DataFile.RemoveSpecial(path);
                if (DataFile.TryRead(path, 64 * 1024 * 1024, out var last, out _) == DataFileState.Read)
                    AtomicFile.WriteAllBytes(Path.Combine(directory, "log.prev.txt"), last);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Log: cannot write log.txt in {directory}: {e.Message}");
            }
        }
    }

    /// <summary>Closes log.txt. Never throws: a full disk at exit must not turn a normal exit into a crash.</summary>
    public static void CloseFile()
    {
        lock (gate)
        {
            var f = file;
            file = null;
            try { f?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { ReportFileFailure(e); }
        }
    }

    private static bool fileFailed;

    /// <summary>The log file cannot be written (full disk, gone): said once on standard error, then lines go to the console only.</summary>
    private static void ReportFileFailure(Exception e)
    {
        if (fileFailed) return;
        fileFailed = true;
        try { Console.Error.WriteLine($"Log: log.txt can no longer be written ({e.Message}); logging to the console only."); } catch (IOException) { }
    }

    /// <summary>Adds a listener that sees every line (tests, an in-game console).</summary>
    public static IDisposable AddSink(Action<string> sink)
    {
        lock (gate) sinks.Add(sink);
        return new Unsubscribe(sink);
    }

    public static void Info(string message) => Write(message);
    public static void Warn(string message) => Write("Warning: " + message);
    public static void Error(string message) => Write("Error: " + message);

    private static void Write(string line)
    {
        lock (gate)
        {
            try { if (ToConsole) Console.Out.WriteLine(line); } catch (IOException) { }
            if (file != null)
            {
                try { file.WriteLine(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    ReportFileFailure(e);
                    try { file.Dispose(); } catch (Exception) { } // its buffered lines cannot be written either
                    file = null;
                }
            }
            foreach (var s in sinks) s(line);
        }
    }

    private sealed class Unsubscribe(Action<string> sink) : IDisposable
    {
        public void Dispose() { lock (gate) sinks.Remove(sink); }
    }
}

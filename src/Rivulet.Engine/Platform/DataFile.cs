using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rivulet.Engine.Platform;

/// <summary>What reading a file of the data folder found.</summary>
public enum DataFileState { Missing, Read, Refused }

/// <summary>
/// Reads and sets aside the game's own files in the data folder (save, settings, caches). Anything can
/// sit under those names: a pipe that never ends, a device, a directory, a file of gigabytes. Only a
/// regular file of a sane size is read; anything else is refused with a reason, never waited on.
/// </summary>
public static class DataFile
{
    /// <summary>Damaged copies kept per file; older ones are deleted.</summary>
    public const int KeptCopies = 3;

    /// <summary>Reads <paramref name="path"/> whole if it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static DataFileState TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (Directory.Exists(path)) { problem = "it is a directory, not a file"; return DataFileState.Refused; }
            if (!File.Exists(path)) return DataFileState.Missing;
            using var stream = OpenWithoutWaiting(path);
            if (!stream.CanSeek) { problem = "it is not a regular file (a pipe, a socket or a device)"; return DataFileState.Refused; }
            var buffer = new byte[Math.Min(maxBytes, 64 * 1024) + 1];
            int length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) { problem = $"it is larger than {maxBytes} bytes"; return DataFileState.Refused; }
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
                }
                int n = stream.Read(buffer, length, buffer.Length - length);
                if (n == 0) break;
                length += n;
            }
            if (length > maxBytes) { problem = $"it is larger than {maxBytes} bytes"; return DataFileState.Refused; }
            bytes = buffer[..length];
            return DataFileState.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return DataFileState.Refused;
        }
    }

    /// <summary>Whether something other than a regular file or a directory sits at <paramref name="path"/> (a pipe, a socket, a device).</summary>
    public static bool IsSpecial(string path)
    {
        try
        {
            if (Directory.Exists(path) || !File.Exists(path)) return false;
            using var stream = OpenWithoutWaiting(path);
            return !stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { return false; }
    }

    /// <summary>Removes a pipe, socket or device found where the game keeps one of its own files; true if one was there.</summary>
    public static bool RemoveSpecial(string path)
    {
        if (!IsSpecial(path)) return false;
        Log.Warn($"{Path.GetFileName(path)} is not a regular file (a pipe, a socket or a device); it is removed and written anew");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"{Path.GetFileName(path)}: it cannot be removed ({e.Message})"); }
        return true;
    }

    /// <summary>
    /// Opens for reading without blocking: opening a named pipe for reading waits for a writer, so on
    /// Unix the file is opened non-blocking and handed to a stream (a pipe then reports it cannot seek).
    /// </summary>
    private static FileStream OpenWithoutWaiting(string path)
    {
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
                  : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
                  : -1;
        if (flags < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 13) throw new UnauthorizedAccessException($"access to '{path}' is denied");
            throw new IOException($"'{path}' cannot be opened (error {errno})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>
    /// Keeps <paramref name="content"/> (what was read from <paramref name="path"/>) beside it under a time
    /// stamp, and deletes all but the newest <see cref="KeptCopies"/>. Returns the copy's path, or null
    /// when it could not be written.
    /// </summary>
    public static string? KeepDamaged(string path, ReadOnlySpan<byte> content)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var copy = $"{path}.corrupt-{stamp}";
            for (int i = 2; File.Exists(copy); i++) copy = $"{path}.corrupt-{stamp}-{i}";
            AtomicFile.WriteAllBytes(copy, content);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var old = Directory.GetFiles(dir, Path.GetFileName(path) + ".corrupt-*")
                .Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal))
                .OrderByDescending(f => f, StringComparer.Ordinal) // the stamps sort by time
                .Skip(KeptCopies);
            foreach (var f in old) File.Delete(f);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{Path.GetFileName(path)}: the damaged copy could not be kept ({e.Message})");
            return null;
        }
    }
}

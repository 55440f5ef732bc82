using System.Diagnostics;
using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>Shows a notification on the desktop.</summary>
public interface IDesktopNotifier
{
    /// <summary>What it is, for the log.</summary>
    string Name { get; }
    /// <summary>Shows one notification; false when it could not.</summary>
    bool Show(string appName, string title, string message);
}

/// <summary>
/// The desktop's notification command (<c>notify-send</c>), found on the search path by its fixed name.
/// It is started with an argument list, never through a shell, and "--" comes before the texts, so no
/// text can become an option or a command.
/// </summary>
public sealed class DesktopNotifier : IDesktopNotifier
{
    public const string CommandName = "notify-send";

    private readonly string _command;
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopNotifier(string command, Func<ProcessStartInfo, bool>? start = null)
    {
        _command = command;
        _start = start ?? DefaultStart;
    }

    public string Name => _command;

    /// <summary>The command when it is on <paramref name="searchPath"/> (default: PATH) and executable; null otherwise.</summary>
    public static DesktopNotifier? Find(string? searchPath = null)
    {
        if (OperatingSystem.IsWindows()) return null;
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative entry would run whatever sits in the current folder
            var path = Path.Combine(dir, CommandName);
            try
            {
                if (File.Exists(path) && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                    return new DesktopNotifier(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    public static ProcessStartInfo StartInfo(string command, string appName, string title, string message)
    {
        var psi = new ProcessStartInfo(command) { UseShellExecute = false };
        psi.ArgumentList.Add("--app-name");
        psi.ArgumentList.Add(appName);
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add(message);
        return psi;
    }

    public bool Show(string appName, string title, string message)
    {
        try { return _start(StartInfo(_command, appName, title, message)); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"reminders: {_command} failed: {e.Message}");
            return false;
        }
    }

    private static bool DefaultStart(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}

using System.Collections.Immutable;
using System.Diagnostics;

namespace Rivulet.Engine.Platform;

/// <summary>
/// Opens outside links (store pages, mail, web pages) with the desktop's opener. Only absolute https,
/// mailto and store links pass; the link is one argument of the opener, never a shell command line.
/// </summary>
public sealed class LinkOpener
{
    public static readonly ImmutableArray<string> AllowedSchemes = ["https", "mailto", "market"];

    private readonly Func<ProcessStartInfo, bool> start;

    public LinkOpener(Func<ProcessStartInfo, bool>? start = null) => this.start = start ?? DefaultStart;

    public static LinkOpener Shared { get; } = new();

    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (!AllowedSchemes.Contains(u.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (u.Scheme == "https" && string.IsNullOrEmpty(u.Host)) return false;
        if (url.Any(char.IsControl)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the link; false (and a log line) when it is refused or the opener fails.</summary>
    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warn($"Links: refused to open '{url}'");
            return false;
        }
        var psi = OpenerFor(uri!.AbsoluteUri);
        try { return start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Links: cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo OpenerFor(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) { psi = new ProcessStartInfo("rundll32"); psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
        else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open");
        else psi = new ProcessStartInfo("xdg-open");
        psi.ArgumentList.Add(url);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = false;
        return psi;
    }

    private static bool DefaultStart(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}

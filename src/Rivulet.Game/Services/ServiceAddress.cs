using Rivulet.Engine;
using System.Net;

namespace Rivulet.Game.Services;

/// <summary>
/// The address of an outside service, as a setting or the command line gives it. Only absolute https
/// addresses pass, or plain http to this machine (a local collector, the tests); addresses carrying a
/// user name or password are refused, so no secret sits in the settings file or the log.
/// </summary>
public static class ServiceAddress
{
    public const int MaxLength = 2048;

    /// <summary>Parses <paramref name="text"/>. Empty text is "not set" (false, no error).</summary>
    public static bool TryParse(string? text, out Uri? address, out string? error)
    {
        address = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Length > MaxLength) { error = $"longer than {MaxLength} characters"; return false; }
        if (text.Any(char.IsControl)) { error = "holds control characters"; return false; }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) { error = "not an absolute address"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) { error = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { error = "no host"; return false; }
        if (uri.UserInfo.Length > 0) { error = "it carries a user name or password; give the service its address alone"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri)) { error = "plain http is only for this machine (127.0.0.1, localhost); use https"; return false; }
        address = uri;
        return true;
    }

    /// <summary>Whether the address is this machine.</summary>
    public static bool IsLoopback(Uri uri)
        => uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>The address as the log shows it: scheme, host, port and path; never the query.</summary>
    public static string Describe(Uri uri) => $"{uri.Scheme}://{uri.Authority}{uri.AbsolutePath}";

    /// <summary>Reads the address stored under <paramref name="key"/>; a bad one is logged and treated as not set.</summary>
    public static Uri? FromSettings(StoredSettings settings, string key, string? overrideText = null)
    {
        var text = string.IsNullOrWhiteSpace(overrideText) ? settings.GetString(key, "") : overrideText;
        if (TryParse(text, out var uri, out var error)) return uri;
        if (error != null) Log.Warn($"services: {key} is not used: {error}");
        return null;
    }
}

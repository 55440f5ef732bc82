/*
 * Carries the application's identity as an immutable record, with a default whose version is read
 * from the engine assembly's metadata.
 */
using System.Reflection;

namespace Rivulet.Engine.Platform;

/// <summary>Application identity: identifier (the store's package name), display name and version.</summary>
public sealed record AppInfo(string Identifier, string DisplayName, string Version)
{
    public static AppInfo Default { get; } = new("com.rivulet.game", "Rivulet", ReadVersion());

    private static string ReadVersion()
    {
        var v = typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(AppInfo).Assembly.GetName().Version?.ToString() ?? "0.0.0";
        // Build metadata is cut at the first plus: "1.2.0+abc" has it at index 5 and gives
        // "1.2.0".
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}

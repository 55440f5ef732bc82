/*
 * Picks the data folder from an override, the environment or the home folder; Resolve only
 * computes the path, while Ensure also creates it.
 */
namespace Rivulet.Engine.Platform;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/Rivulet, else ~/.local/share/Rivulet.</summary>
public static class DataDirectory
{
    public static string Resolve(string? overridePath = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string dir;
        // An override is made absolute and gets no Rivulet subfolder; a relative XDG_DATA_HOME is
        // passed over like an empty one.
        if (!string.IsNullOrWhiteSpace(overridePath)) dir = Path.GetFullPath(overridePath);
        else if (env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) dir = Path.Combine(xdg, "Rivulet");
        else
        {
            // An unset or empty HOME falls back to the profile folder.
            var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = Path.Combine(home, ".local", "share", "Rivulet");
        }
        return dir;
    }

    /// <summary>Resolves and creates the directory.</summary>
    public static string Ensure(string? overridePath = null)
    {
        var dir = Resolve(overridePath);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

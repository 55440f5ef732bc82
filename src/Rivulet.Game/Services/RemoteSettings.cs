using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>Remote configuration: values fetched from the configuration service and kept in stored settings.</summary>
public sealed class RemoteSettings : SceneSingleton<RemoteSettings>
{
    /// <summary>Levels created in this run (for interstitial pacing).</summary>
    public int CountGame;

    public void OnStart() { Started = true; }

    /// <summary>Whether remote configuration announces a newer version than this one.</summary>
    public bool HaveNewVersion() => IsNewer(Game.Settings.GetString("version", Application.Version), Application.Version);

    internal static bool IsNewer(string remote, string own)
    {
        if (System.Version.TryParse(remote, out var r) && System.Version.TryParse(own, out var o)) return r > o;
        return remote != own;
    }
}

using Rivulet.Engine;

namespace Rivulet.Game.Services;

/// <summary>The analytics adapter: named events, screens and non-fatal exceptions. For now they go to the log.</summary>
public sealed class Analytics : SceneSingleton<Analytics>
{
    public string LastScreen = "";
    /// <summary>Events logged in this run, newest last.</summary>
    public readonly List<string> Events = new();

    /// <summary>Whether the analytics service is up (always, while events only go to the log).</summary>
    public bool IsReady => Started;

    public void OnStart()
    {
        Game.RemoteSettings?.OnStart();
        Started = true;
    }

    public void LogEvent(string name)
    {
        if (Game.App is { IsTestMode: true }) return;
        lock (Events) Events.Add(name);
        Log.Info($"Analytics: {name}");
    }

    /// <summary>A fault caught and survived: logged, never fatal.</summary>
    public static void LogException(Exception e) => Log.Error($"Non-fatal: {e.GetType().Name}: {e.Message}");

    public void LogScreenUse(string? screen = null)
    {
        if (!string.IsNullOrEmpty(screen)) LastScreen = screen;
        Log.Info($"Analytics screen: {screen ?? ""}");
    }

    public void LogLastScreenUse() => LogScreenUse(LastScreen);
}

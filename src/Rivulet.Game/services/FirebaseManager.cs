using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The analytics adapter: named events, screens and non-fatal exceptions. For now they go to the log.</summary>
public sealed class FirebaseManager : SceneSingleton<FirebaseManager>
{
    public static string lastScreen = "";
    /// <summary>Events logged in this process, newest last.</summary>
    public static readonly List<string> events = new();

    /// <summary>Whether the analytics service is up (always, while events only go to the log).</summary>
    public static bool IsReady => instance is { wasInit: true };

    public void OnStart()
    {
        RemoteConfigController.instance?.OnStart();
        wasInit = true;
    }

    public static void LogEvent(string name)
    {
        if (GameManager.instance is { isTestMode: true }) return;
        lock (events) events.Add(name);
        Log.Info($"Analytics: {name}");
    }

    public static void LogException(Exception e) => Log.Error($"Non-fatal: {e.GetType().Name}: {e.Message}");

    public static void LogScreenUse(string? screen = null)
    {
        if (!string.IsNullOrEmpty(screen)) lastScreen = screen;
        Log.Info($"Analytics screen: {screen ?? ""}");
    }

    public static void LogLastScreenUse() => LogScreenUse(lastScreen);
}

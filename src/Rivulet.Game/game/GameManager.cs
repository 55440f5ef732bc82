using System.Text.Json;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>
/// The application object: starts the data and economy managers in their fixed order, keeps the
/// callbacks run when the application comes back to the foreground, and saves the record when it leaves.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance => Singleton<GameManager>.Instance;

    public bool isTestMode;
    public bool isSelectLevel;
    public bool isRecording;
    public int targetFrameRate = 60;

    public static bool wasInit;
    /// <summary>Whether the next focus-regained event runs the focus callbacks.</summary>
    public static bool focusEnable;

    public static string facebookDeveloperLink = "";
    public static string facebookGameLink = "";
    public static string appStoreDeveloperLink = "";
    public static string appStoreGameLink = "";
    public static string ggDeveloperLink = "";
    public static string ggGameLink = "";
    public static string feedbackMailLink = "";

    private static Action? focusCallbacks;

    /// <summary>Callbacks run when the application regains focus. Safe to add and remove from any thread.</summary>
    public static event Action onApplicationFocus
    {
        add
        {
            Action? seen, next;
            do { seen = focusCallbacks; next = (Action?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref focusCallbacks, next, seen) != seen);
        }
        remove
        {
            Action? seen, next;
            do { seen = focusCallbacks; next = (Action?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref focusCallbacks, next, seen) != seen);
        }
    }

    protected override void Awake()
    {
        if (!Scene.Singletons.Claim(this)) return;
        // A new scene is a new run of the game: nothing of a previous one carries over.
        wasInit = false;
        focusEnable = false;
        focusCallbacks = null;
    }

    protected override void OnDestroy() => Scene.Singletons.Release(this);

    protected override void Start() => OnStart();

    public void OnStart()
    {
        wasInit = false;
        Setup();
        GameDataManager.instance?.OnStart();
        GoldManager.instance?.OnStart();
        DailyMissionManager.instance?.OnStart();
        DailyGiftManager.instance?.OnStart();
        ChestManager.instance?.OnStart();
        PluginsManager.instance?.OnStart();
        if (GameController.instance is { wasInit: false } gc) gc.OnStart();
        wasInit = true;
    }

    private void Setup()
    {
        Application.TargetFrameRate = targetFrameRate;
        var links = GameLinks.Load();
        facebookDeveloperLink = links.facebookDeveloperLink;
        facebookGameLink = links.facebookGameLink;
        appStoreDeveloperLink = links.appStoreDeveloperLink;
        appStoreGameLink = links.appStoreGameLink;
        ggDeveloperLink = links.ggDeveloperLink;
        feedbackMailLink = links.feedbackMail.Length > 0 ? $"mailto:{links.feedbackMail}?subject=Feedback" : "";
        ggGameLink = links.storeAddress.Length > 0 ? $"{links.storeAddress.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(Application.Identifier)}" : "";
        Log.Info($"persistentDataPath: {Application.PersistentDataPath}");
        Log.Info($"facebookDeveloperLink: {facebookDeveloperLink}");
        Log.Info($"facebookGameLink: {facebookGameLink}");
        Log.Info($"ggDeveloperLink: {ggDeveloperLink}");
        Log.Info($"ggGameLink: {ggGameLink}");
        Log.Info($"appStoreDeveloperLink: {appStoreDeveloperLink}");
        Log.Info($"appStoreGameLink: {appStoreGameLink}");
    }

    /// <summary>Opens an outside link; coming back from it runs no focus callback.</summary>
    public static bool OpenLink(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        focusEnable = false;
        return Application.OpenUrl(url);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!wasInit) return;
        if (!hasFocus)
        {
            Log.Info("OnApplicationFocus: false");
            FirebaseManager.LogScreenUse();
            if (GameDataManager.wasLoaded)
            {
                try { GameDataManager.instance?.SaveGameData(); }
                catch (Exception e) { FirebaseManager.LogException(e); }
            }
            return;
        }
        FirebaseManager.LogLastScreenUse();
        if (focusEnable)
        {
            Log.Info("OnApplicationFocus: true - focusEnable: true");
            var callbacks = focusCallbacks;
            if (callbacks == null) return;
            foreach (var cb in callbacks.GetInvocationList())
            {
                try { ((Action)cb)(); }
                catch (Exception e) { FirebaseManager.LogException(e); }
            }
        }
        else
        {
            Log.Info("OnApplicationFocus: true - focusEnable: false");
            focusEnable = true;
        }
    }
}

/// <summary>Outside links of the game, from content/Settings/links.json. Empty means "no such link".</summary>
public sealed class GameLinks
{
    public string facebookDeveloperLink { get; set; } = "";
    public string facebookGameLink { get; set; } = "";
    public string appStoreDeveloperLink { get; set; } = "";
    public string appStoreGameLink { get; set; } = "";
    public string ggDeveloperLink { get; set; } = "";
    public string feedbackMail { get; set; } = "";
    /// <summary>Base address of the store whose app pages are "/store/apps/details?id=…".</summary>
    public string storeAddress { get; set; } = "";

    public static GameLinks Load()
    {
        if (!Resources.Exists("Settings/links")) return new GameLinks();
        return Resources.LoadData<GameLinks>("Settings/links") ?? new GameLinks();
    }
}

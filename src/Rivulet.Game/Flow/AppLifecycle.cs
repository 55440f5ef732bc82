using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Flow;

/// <summary>
/// The application object: starts the data and economy managers in their fixed order, keeps the
/// callbacks run when the application comes back to the foreground, and saves the record when it leaves.
/// </summary>
public sealed class AppLifecycle : SceneSingleton<AppLifecycle>
{
    public bool IsTestMode;

    /// <summary>Whether the next focus-regained event runs the focus callbacks.</summary>
    public bool FocusEnable;

    /// <summary>The game's outside links; empty means "no such link".</summary>
    public string SocialPageLink = "", SocialGameLink = "", OtherStoreDeveloperLink = "", OtherStoreGameLink = "";
    public string StoreDeveloperLink = "", StoreGameLink = "", FeedbackMailLink = "";

    private Action? _focusCallbacks;

    /// <summary>Callbacks run when the application regains focus. Safe to add and remove from any thread.</summary>
    public event Action FocusRegained
    {
        add
        {
            Action? seen, next;
            do { seen = _focusCallbacks; next = (Action?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref _focusCallbacks, next, seen) != seen);
        }
        remove
        {
            Action? seen, next;
            do { seen = _focusCallbacks; next = (Action?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref _focusCallbacks, next, seen) != seen);
        }
    }

    protected override void Start() => OnStart();

    public void OnStart()
    {
        Started = false;
        Setup();
        StartStep("the record", () => Game.Records?.OnStart(), () => { if (Game.Records is { } r) r.Record = RecordStore.NewPlayer(Game.Options.Clock.Now.UtcTicks, IsTestMode); });
        StartStep("the game's clock", () => Game.DayClock?.OnStart(), r => { r.ClockTicks = 0; r.UptimeTicks = 0; });
        StartStep("the coins", () => Game.Coins?.OnStart(), r => r.Coins = 0);
        StartStep("the daily missions", () => Game.Missions?.OnStart(), r => { r.DailyMissions = null; r.DateTimeTicksDailyMission = 0; });
        StartStep("the daily gift", () => Game.Gifts?.OnStart(), r => r.DailyGiftData = null);
        StartStep("the chests", () => Game.Chests?.OnStart(), r => r.KeyChest = 0);
        StartStep("the outside services", () => Game.Services?.OnStart(), () => { });
        StartStep("the game", () => { if (Game.Controller is { Started: false } gc) gc.OnStart(); }, () => { });
        Started = true;
    }

    private void StartStep(string what, Action start, Action<PlayerRecord> reset)
        => StartStep(what, start, () => { if (Game.Record is { } r) reset(r); });

    /// <summary>
    /// Runs one step of the start. A step that throws must not leave the player on the loading screen:
    /// the record as it stands is kept aside, the step's own part of it is reset, and the step runs again;
    /// if it throws once more the game comes up without it.
    /// </summary>
    private void StartStep(string what, Action start, Action reset)
    {
        try { start(); return; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"start: {what} failed ({e.GetType().Name}: {e.Message}); its part of the record is reset");
            Analytics.LogException(e, Game);
            if (Game.Records is { Record: { } record } records)
            {
                try { DataFile.KeepDamaged(records.FilePath, RecordStore.Encode(record)); }
                catch (Exception ke) when (ke is not OutOfMemoryException) { Log.Warn($"start: the record could not be kept aside ({ke.Message})"); }
            }
        }
        try { reset(); start(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"start: {what} failed again after its reset ({e.GetType().Name}: {e.Message}); the game goes on without it");
            Analytics.LogException(e, Game);
        }
    }

    private void Setup()
    {
        var links = GameLinks.Load(Game.Content);
        SocialPageLink = links.SocialPageLink;
        SocialGameLink = links.SocialGameLink;
        OtherStoreDeveloperLink = links.OtherStoreDeveloperLink;
        OtherStoreGameLink = links.OtherStoreGameLink;
        StoreDeveloperLink = links.StoreDeveloperLink;
        FeedbackMailLink = links.FeedbackMail.Length > 0 ? $"mailto:{links.FeedbackMail}?subject=Feedback" : "";
        StoreGameLink = links.StoreAddress.Length > 0 ? $"{links.StoreAddress.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(Application.Identifier)}" : "";
        Log.Info($"data directory: {Game.Options.DataDirectory}");
        Log.Info($"links: social page '{SocialPageLink}', social game page '{SocialGameLink}', store developer '{StoreDeveloperLink}', " +
                 $"store game '{StoreGameLink}', other store developer '{OtherStoreDeveloperLink}', other store game '{OtherStoreGameLink}'");
    }

    /// <summary>Opens an outside link; coming back from it runs no focus callback.</summary>
    public bool OpenLink(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        FocusEnable = false;
        return Game.Options.Links.Open(url);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!Started) return;
        if (!hasFocus)
        {
            Log.Info("OnApplicationFocus: false");
            Game.Analytics?.LogScreenUse();
            if (Game.Records is { WasLoaded: true } records)
            {
                try { records.Save(); }
                catch (Exception e) { Analytics.LogException(e, Game); }
            }
            return;
        }
        Game.Analytics?.LogLastScreenUse();
        if (FocusEnable)
        {
            Log.Info("OnApplicationFocus: true - focusEnable: true");
            var callbacks = _focusCallbacks;
            if (callbacks == null) return;
            foreach (var cb in callbacks.GetInvocationList())
            {
                try { ((Action)cb)(); }
                catch (Exception e) { Analytics.LogException(e, Game); }
            }
        }
        else
        {
            Log.Info("OnApplicationFocus: true - focusEnable: false");
            FocusEnable = true;
        }
    }
}

/// <summary>Outside links of the game, from content/Settings/links.json. Empty means "no such link"; a link
/// the checked opener would refuse (not https, a store or mail) refuses the file, and the game has no links.</summary>
public sealed class GameLinks : ICheckedContent
{
    public string SocialPageLink { get; set; } = "";
    public string SocialGameLink { get; set; } = "";
    public string OtherStoreDeveloperLink { get; set; } = "";
    public string OtherStoreGameLink { get; set; } = "";
    public string StoreDeveloperLink { get; set; } = "";
    public string FeedbackMail { get; set; } = "";
    /// <summary>Base address of the store whose app pages are "/store/apps/details?id=…".</summary>
    public string StoreAddress { get; set; } = "";

    public static GameLinks Load() => Load(Resources.Library);

    public static GameLinks Load(ContentLibrary content)
    {
        if (!content.Exists("Settings/links")) return new GameLinks();
        return content.LoadData<GameLinks>("Settings/links") ?? new GameLinks();
    }

    public IEnumerable<ContentProblem> FindProblems()
    {
        foreach (var (field, link) in new[]
                 {
                     (nameof(SocialPageLink), SocialPageLink), (nameof(SocialGameLink), SocialGameLink),
                     (nameof(OtherStoreDeveloperLink), OtherStoreDeveloperLink), (nameof(OtherStoreGameLink), OtherStoreGameLink),
                     (nameof(StoreDeveloperLink), StoreDeveloperLink), (nameof(StoreAddress), StoreAddress),
                 })
            if (link.Length > 0 && !LinkOpener.IsAllowed(link, out _))
                yield return new ContentProblem(field, $"'{link}' is not a link the game may open (https, a store or mail)");
        if (FeedbackMail.Length > 0 && !LinkOpener.IsAllowed("mailto:" + FeedbackMail, out _))
            yield return new ContentProblem(nameof(FeedbackMail), $"'{FeedbackMail}' is not a mail address");
    }
}

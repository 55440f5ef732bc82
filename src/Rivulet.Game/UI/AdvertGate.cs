using Rivulet.Engine;

namespace Rivulet.Game.UI;

/// <summary>
/// Adverts between screens: a transition may wait behind an interstitial (its setting allows one and the
/// ad policy starts it; the steps run once it closes), and every reward button asks for its rewarded advert here.
/// </summary>
public sealed class AdvertGate : UIPart
{
    private Action? _pending;
    private bool _runPending;

    public AdvertGate(UIManager ui) : base(ui) { }

    public void OnStart()
    {
        if (Game.App is { } app) app.FocusRegained += OnFocus;
    }

    /// <summary>Runs <paramref name="steps"/> now, or after an interstitial when the setting allows one and the policy starts it.</summary>
    public void Gated(string setting, Action steps)
    {
        if (Game.Settings.GetInt(setting, 1) == 1 && Game.Ads is { } ads && ads.IsAllowShowInter() && ads.ShowInterstitial())
        {
            _pending = steps;
            return;
        }
        steps();
    }

    /// <summary>An interstitial where the setting allows one, in front of what is already on screen (nothing waits for it).</summary>
    public void InFront(string setting)
    {
        Gated(setting, () => { });
        _pending = null;
    }

    /// <summary>The interstitial closed: the pending transition runs on the next frame.</summary>
    public void DoAction() => _runPending = true;

    /// <summary>Each frame: the transition an interstitial held back, once it has closed.</summary>
    public void Update()
    {
        if (!_runPending) return;
        _runPending = false;
        RunPending();
    }

    private void OnFocus() => RunPending();

    private void RunPending()
    {
        var action = _pending;
        _pending = null;
        action?.Invoke();
    }

    /// <summary>
    /// Asks for the rewarded advert of <paramref name="rewardIndex"/>; <paramref name="onReward"/> pays it once
    /// the advert was watched to the end (at once in test mode or ad-free). When none can play, a notice says
    /// so (the offline notice when the game is known to be offline) and nothing is paid.
    /// </summary>
    public void RequestReward(int rewardIndex, Action onReward)
    {
        if (Gc.IsBusy || UI.AdvertOnScreen != null) return;
        var ads = Game.Ads;
        if (ads != null && ads.ShowReward(rewardIndex, onReward))
        {
            if (Game.Record is { } record) record.UserReward = true;
            if (ads.PaysAtOnce) ads.OnRewardEarned();
            return;
        }
        if (Game.Connectivity is { State: NetworkState.Offline } connectivity)
        {
            UI.Offline.Show();
            connectivity.CheckInternet(online => Log.Info($"connectivity: checked again after a failed advert: {(online ? "online" : "offline")}"));
            return;
        }
        UI.Notices.Show("NOT AVAILABLE", "No advert can be played right now.\nPlease try again later!");
    }
}

/*
 * Draws the mission manager's state and sends claims back to it; the panel and its rows keep no
 * mission data of their own. Show subscribes Refresh to the manager's Changed event and Hide
 * removes it, so the panel listens only between the two. Refresh redraws everything from the
 * manager, handing each MissionTab its mission, while a press on a row's button returns through
 * OnClaim with that row's index. Update covers what moves without an event: the countdown and the
 * rows' pop animation.
 */
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>
/// Today's three missions: what each asks, how far it is, its coins and a claim button that wakes when it is
/// done; below, the completion gift for claiming all three. Once that is taken too, the missions give way to
/// the countdown to the next set and an advert that brings one at once.
/// </summary>
public sealed class DailyMissionPanel : Panel
{
    /// <summary>
    /// Also used by MissionTab for its own bar, so a change here alters the rows as well as the
    /// completion bar.
    /// </summary>
    public const string ProgressFormat = "{0}/{1}";
    public const string RefreshText = "Please wait <color=#FF1719>{0}</color> OR\nwatch an advert to refresh the missions";

    public override bool IsPopup => true;
    public override string ScreenName => "DailyMission";
    public readonly List<MissionTab> Tabs = new();
    public UIText TimeText = null!, CompletionText = null!, RefreshMessage = null!;
    public UIImage CompletionFill = null!;
    public UIButton CompletionClaim = null!, RefreshButton = null!;
    public SceneObject Missions = null!, RefreshGroup = null!;
    /// <summary>
    /// The first row ready to claim wins, then the completion gift. The refresh button is not a
    /// candidate, so this is null when nothing can be claimed.
    /// </summary>
    public override UIButton? MainButton
        => Tabs.FirstOrDefault(t => t.Claim.Interactable && t.Claim.SceneObject.ActiveSelf)?.Claim ?? (CompletionClaim.Interactable ? CompletionClaim : null);

    private DailyMissionManager? Manager => Game.Missions;

    protected override void OnBuild()
    {
        var card = Widgets.Card(SceneObject, new Vector2(960, 1500), "DAILY MISSIONS");
        HomePanel.HeaderCoins(SceneObject);
        Widgets.IconButton(card, "Missions Close Button", Widgets.TopRight, new Vector2(-70, -70), "icon_close", () => OnBack(), 104, "button_round");
        TimeText = Widgets.Label(card, "Time Left", Widgets.Top, new Vector2(0, -190), new Vector2(860, 70), "", 44, Widgets.Ink.WithAlpha(0.8f), bold: true);

        Missions = Widgets.Element(card, "Missions", Widgets.Middle, new Vector2(0, 30), new Vector2(900, 900));
        for (int i = 0; i < DailyMissionManager.SetSize; i++)
        {
            // The lambda needs its own copy: capturing i itself would give each button the loop's
            // final value, one past the last tab.
            int index = i;
            // Rows are 270 high and 305 apart, which leaves a gap of 35. The first three sit at
            // 300, -5 and -310 and fill the 900-high group; a fourth, at -615, would fall outside
            // it.
            Tabs.Add(MissionTab.Build(Missions, $"Mission {i + 1}", new Vector2(0, 300 - 305 * i), () => OnClaim(index)));
        }
        RefreshGroup = Widgets.Element(card, "Refresh", Widgets.Middle, new Vector2(0, 70), new Vector2(900, 900));
        Widgets.Picture(RefreshGroup, "Done", Widgets.Middle, new Vector2(0, 220), new Vector2(220, 220), "icon_check", Color.FromBytes(0x3C, 0xB3, 0x71));
        Widgets.Label(RefreshGroup, "All Done", Widgets.Middle, new Vector2(0, 50), new Vector2(860, 100), "ALL DONE FOR TODAY!", 64, Widgets.Ink, bold: true);
        RefreshMessage = Widgets.Label(RefreshGroup, "Refresh Text", Widgets.Middle, new Vector2(0, -90), new Vector2(860, 140), "", 44, Widgets.Ink);
        RefreshButton = Widgets.Button(RefreshGroup, "Refresh Missions Button", Widgets.Middle, new Vector2(0, -260), new Vector2(560, 140), "   REFRESH", "button_orange", OnRefresh, 56);
        Widgets.Picture(RefreshButton.SceneObject, "Advert", new Vector2(0, 0.5f), new Vector2(80, 4), new Vector2(70, 70), "icon_video");

        var completion = Widgets.Element(card, "Completion", Widgets.Bottom, new Vector2(0, 150), new Vector2(900, 200));
        completion.AddComponent<UIImage>(i => { i.SpriteId = "panel_inset"; i.Sliced = true; i.RaycastTarget = false; });
        Widgets.Picture(completion, "Chest", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(130, 120), "chest");
        Widgets.Label(completion, "Caption", new Vector2(0, 0.5f), new Vector2(360, 40), new Vector2(380, 60), "ALL THREE DONE", 42, Widgets.Ink, bold: true);
        (CompletionFill, CompletionText) = Widgets.Bar(completion, "Completion Bar", new Vector2(0, 0.5f), new Vector2(360, -30), new Vector2(360, 60), Color.FromBytes(0x3C, 0xB3, 0x71));
        CompletionClaim = Widgets.Button(completion, "Completion Claim Button", new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(280, 130),
            $"<sprite=0> {DailyMissionManager.CompletionGiftCoins}", "button_green", OnClaimCompletion, 48);
    }

    public override void Show()
    {
        base.Show();
        // Removing before adding keeps a single subscription when Show is called on a panel
        // already shown; removing a handler that is not there does nothing.
        if (Manager is { } m) { m.Changed -= Refresh; m.Changed += Refresh; }
    }

    public override void Hide()
    {
        base.Hide();
        if (Manager is { } m) m.Changed -= Refresh;
    }

    public override void Refresh()
    {
        // Until the manager has started there is no set to read, so the panel keeps whatever it
        // showed before.
        if (Manager is not { Started: true } m) return;
        for (int i = 0; i < Tabs.Count; i++) Tabs[i].Setup(m.GetMission(i));
        int claimed = m.ClaimedCount;
        // These two flags give three looks. Not all claimed: missions with a grey gift button. All
        // claimed, gift waiting: missions with a green one. Both taken: the missions are hidden
        // and the refresh group stands in their place.
        bool all = m.AllClaimed(), gift = m.WasCompletionGiftClaimed;
        // The cast matters: in whole numbers 2 of 3 would give 0, and the bar would stay empty
        // until the last claim; as a float it gives about 0.67.
        CompletionFill.FillAmount = claimed / (float)DailyMissionManager.SetSize;
        CompletionText.Text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, claimed, DailyMissionManager.SetSize);
        CompletionClaim.Interactable = all && !gift;
        CompletionClaim.SceneObject.GetComponent<UIImage>()!.SpriteId = all && !gift ? "button_green" : "button_grey";
        if (Widgets.LabelOf(CompletionClaim) is { } label) label.Text = gift ? "CLAIMED" : $"<sprite=0> {DailyMissionManager.CompletionGiftCoins}";
        Missions.SetActive(!(all && gift));
        RefreshGroup.SetActive(all && gift);
        ShowTime(m);
    }

    /// <summary>
    /// Starts at -1, which no remaining time of zero or more can equal, so the first call writes
    /// the texts.
    /// </summary>
    private long _shownSecond = -1;

    /// <summary>The countdowns, rewritten when their second changes.</summary>
    private void ShowTime(DailyMissionManager m)
    {
        var left = m.TimeToNewSet;
        // The cast drops the fraction, so 59.9 seconds left reads as 59. Update calls this each
        // frame, and the comparison below keeps the strings from being rebuilt until the whole
        // second changes.
        long second = (long)left.TotalSeconds;
        if (second == _shownSecond) return;
        _shownSecond = second;
        string time = Widgets.Clock(second);
        TimeText.Text = "NEW MISSIONS IN " + time;
        RefreshMessage.Text = string.Format(CultureInfo.InvariantCulture, RefreshText, time);
    }

    private void OnClaim(int index)
    {
        if (Manager is not { } m) return;
        var tab = Tabs[index];
        // A result of zero or less means nothing was paid, so the sound and the pop are skipped.
        // The row's coin position goes along as the place its coins start from.
        if (m.Claim(index, tab.GoldPosition) <= 0) return;
        Game.Audio?.Play(AudioName.UnlockItemDailyMission, 1f);
        tab.Pop();
        Refresh();
    }

    private void OnClaimCompletion()
    {
        if (Manager is not { } m) return;
        // The gift's coins start from the claim button, in canvas units, as the rows' coins start
        // from their icons.
        var from = CompletionClaim.SceneObject.GetComponent<UIRect>()!.Layout.LocalToCanvas(Vector2.Zero);
        if (m.ClaimCompletionGift(from) <= 0) return;
        Game.Audio?.Play(AudioName.UnlockItemDailyMission, 1f);
        Game.Fireworks?.PlayWin();
        Refresh();
    }

    private void OnRefresh()
    {
        UI.Click();
        UI.Adverts.RequestReward(10, OnRefreshReward);
    }

    /// <summary>The refresh advert paid: a new set now.</summary>
    public void OnRefreshReward()
    {
        // The manager must renew the set first; the panel's own Refresh then reads the new
        // missions and brings the rows back.
        Manager?.Refresh();
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsShown || Manager is not { Started: true } m) return;
        ShowTime(m);
        // Unscaled time keeps the pop running at its normal speed when the game's time is slowed
        // or stopped.
        foreach (var t in Tabs) t.Step(Time.UnscaledDeltaTime);
    }
}

/// <summary>One mission: what it asks, a bar of how far it is, its coins and its claim button.</summary>
public sealed class MissionTab
{
    public UIText Header = null!, Progress = null!, Gold = null!;
    public UIImage Fill = null!, Background = null!, GoldIcon = null!;
    public UIButton Claim = null!;
    public SceneObject SceneObject = null!;
    /// <summary>
    /// What is left of the pop, from 1 at its start down to 0 at rest.
    /// </summary>
    private float _pop;

    /// <summary>
    /// Makes the row with empty texts; Setup must fill it before it means anything. The row does
    /// not know its index: the caller's onClaim carries it.
    /// </summary>
    public static MissionTab Build(SceneObject parent, string name, Vector2 at, Action onClaim)
    {
        var t = new MissionTab();
        var o = t.SceneObject = Widgets.Element(parent, name, Widgets.Middle, at, new Vector2(900, 270));
        t.Background = o.AddComponent<UIImage>(i => { i.SpriteId = "panel_inset"; i.Sliced = true; i.RaycastTarget = false; });
        t.Header = Widgets.Label(o, "Header", new Vector2(0, 0.5f), new Vector2(290, 50), new Vector2(520, 130), "", 48, Widgets.Ink, bold: true);
        t.Header.Alignment = TextAnchor.MiddleLeft;
        (t.Fill, t.Progress) = Widgets.Bar(o, "Progress", new Vector2(0, 0.5f), new Vector2(290, -70), new Vector2(520, 64), Widgets.Blue);
        t.GoldIcon = Widgets.Picture(o, "Gold Icon", new Vector2(1, 0.5f), new Vector2(-262, 60), new Vector2(64, 64), "coin");
        t.Gold = Widgets.Label(o, "Gold", new Vector2(1, 0.5f), new Vector2(-124, 60), new Vector2(200, 80), "", 48, Widgets.Ink, bold: true);
        t.Gold.Alignment = TextAnchor.MiddleLeft;
        t.Claim = Widgets.Button(o, name + " Claim Button", new Vector2(1, 0.5f), new Vector2(-160, -56), new Vector2(270, 120), "CLAIM", "button_green", onClaim, 46);
        return t;
    }

    public void Setup(DailyMission? m)
    {
        // Without a mission the row is hidden and the rest of its look is left untouched.
        SceneObject.SetActive(m != null);
        if (m == null) return;
        Header.Text = DailyMissionManager.HeaderOf(m).Replace('\n', ' ');
        // A target of 0 gives an empty bar instead of a division by zero. Progress past the target
        // is capped for the bar only: 7 of 5 fills it to 1, while the text below still reads 7/5.
        Fill.FillAmount = m.Target > 0 ? Math.Clamp(m.Current / (float)m.Target, 0, 1) : 0;
        Fill.Color = m.IsCompleted ? Color.FromBytes(0x3C, 0xB3, 0x71) : Widgets.Blue;
        Progress.Text = string.Format(CultureInfo.InvariantCulture, DailyMissionPanel.ProgressFormat, m.Current, m.Target);
        Gold.Text = "+" + Widgets.Coins(m.Reward);
        Gold.Color = m.WasClaimed ? Widgets.Ink.WithAlpha(0.45f) : Widgets.Ink;
        GoldIcon.Color = m.WasClaimed ? Color.White.WithAlpha(0.45f) : Color.White;
        // Ready means completed but not yet claimed. Only then is the button live and green and
        // the row highlighted; an unfinished and a claimed row both get the grey button and differ
        // by caption and faded coins.
        bool ready = m.IsCompleted && !m.WasClaimed;
        Claim.Interactable = ready;
        Claim.SceneObject.GetComponent<UIImage>()!.SpriteId = ready ? "button_green" : "button_grey";
        if (Widgets.LabelOf(Claim) is { } label) label.Text = m.WasClaimed ? "CLAIMED" : "CLAIM";
        Background.SpriteId = ready ? "rounded" : "panel_inset";
        Background.Color = ready ? Color.FromBytes(0xFF, 0xEE, 0xB8) : Color.White;
    }

    /// <summary>Where the mission's coin icon is on the canvas (its coins fly from there).</summary>
    public Vector2 GoldPosition => GoldIcon.SceneObject.GetComponent<UIRect>()!.Layout.LocalToCanvas(Vector2.Zero);

    public void Pop() => _pop = 1f;

    public void Step(float dt)
    {
        if (_pop <= 0) return;
        // Falling by 3 a second, the pop lasts a third of a second. The sine lifts the scale from
        // 1 to 1.06 at the halfway point and back. The step that reaches 0 still sets the scale,
        // to about 1, so the early return above can leave the row as it is.
        _pop = Math.Max(0, _pop - dt * 3f);
        float s = 1f + 0.06f * MathF.Sin((1f - _pop) * MathF.PI);
        SceneObject.Transform.LocalScale = new Vector3(s, s, 1);
    }
}

using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>One of the current missions.</summary>
public sealed class DailyMission
{
    public DailyMissionType Kind;
    public int Target, Current;
    public bool WasClaimed;
    /// <summary>Coins it pays (worked out from its kind and target, never read from the save).</summary>
    public SecureInt Reward;
    public bool IsCompleted => Current >= Target;
}

/// <summary>A kind of mission that can be drawn: its range of targets, coins per unit and its text.</summary>
public readonly record struct MissionKind(DailyMissionType Type, int Least, int Most, int CoinsEach, string Header);

/// <summary>
/// Three missions of distinct kinds every 24 hours, each with a target and coins in proportion to it;
/// claiming all three opens a completion gift; a rewarded advert replaces the set at once. Only kinds the
/// game counts are drawn, and a kind is drawn only while the player can reach what it counts (fires
/// only once a level with a fire is open). The set is made on the game's steady clock and renews while the
/// game runs as well as at start.
/// </summary>
public sealed class DailyMissionManager : SceneSingleton<DailyMissionManager>
{
    public const int SetSize = 3;
    /// <summary>The completion gift: claiming all three missions pays this much more.</summary>
    public const int CompletionGiftCoins = 500;
    public static readonly TimeSpan SetLife = TimeSpan.FromHours(24);

    /// <summary>The kinds drawn, with their targets, coins per unit and texts ({0}: the target).</summary>
    public static readonly ImmutableArray<MissionKind> Kinds =
    [
        new(DailyMissionType.WinLevels, 15, 30, 50, "COMPLETE\n{0} LEVELS"),
        new(DailyMissionType.PlayMinutes, 20, 40, 15, "PLAY FOR\n{0} MINUTES"),
        new(DailyMissionType.PullPins, 20, 40, 15, "PULL OUT\n{0} PINS"),
        new(DailyMissionType.WinFirstTry, 5, 10, 80, "WIN {0} LEVELS\nAT THE FIRST TRY"),
        new(DailyMissionType.PutOutFires, 2, 4, 150, "PUT OUT\n{0} FIRES"),
    ];

    public readonly List<DailyMission> Missions = new();

    // Its own randomness, seeded from the game's seed: its draws must not shift the game's (level replays stay the same).
    private GameRandom? _random;
    private GameRandom Random => _random ??= Game.Options.Seed is { } seed ? new GameRandom(unchecked(seed * 7919 + 17)) : new GameRandom();
    /// <summary>When the current set was made (local date and time of the steady clock).</summary>
    public DateTime SetStart;
    /// <summary>Seconds of play not yet making up a whole minute.</summary>
    public float PlaySeconds;

    /// <summary>A mission moved, was claimed, or the set was replaced: the mission panel and home refresh.</summary>
    public event Action? Changed;

    private DateTime LocalNow => Game.DayClock?.LocalNow ?? DateTime.Now;

    public static MissionKind? KindOf(DailyMissionType type)
    {
        foreach (var k in Kinds) if (k.Type == type) return k;
        return null;
    }

    public void OnStart()
    {
        Started = false;
        var now = LocalNow;
        var record = Game.Record;
        var saved = record?.DailyMissions;
        long ticks = record?.DateTimeTicksDailyMission ?? 0;
        SetStart = ticks > 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks) : DateTime.MinValue;
        Missions.Clear();
        if (saved is { Count: > 0 })
        {
            if (saved.Count > SetSize) Log.Warn($"daily missions: the saved set held {saved.Count} missions; the first {SetSize} are kept");
            foreach (var m in saved.Take(SetSize))
                Missions.Add(m == null ? new DailyMission { Kind = DailyMissionType.RetiredEnemies } // mended below
                    : new DailyMission { Kind = (DailyMissionType)m.MissionType, Target = m.TargetAmount, Current = Math.Max(0, m.CurrentAmount), WasClaimed = m.WasReward });
            Repair();
            foreach (var m in Missions) m.Reward = RewardOf(m);
        }
        if (Missions.Count < SetSize || now - SetStart >= SetLife) NewSet(now); // pays what was completed and not claimed
        else if (SetStart > now)
        {
            // Made "after now": a clock that ran ahead before. The set lasts a day from now, not until then.
            Log.Warn("daily missions: the set was made after now; it lasts a day from now");
            SetStartTo(now);
        }
        Started = true;
    }

    /// <summary>A saved mission nothing can complete (a retired or unknown kind, a second mission of one kind,
    /// no target) is replaced by a fresh one of another kind; the others keep their progress.</summary>
    private void Repair()
    {
        for (int i = 0; i < Missions.Count; i++)
        {
            var m = Missions[i];
            bool twin = Missions.Take(i).Any(o => o.Kind == m.Kind);
            if (KindOf(m.Kind) is { } kind && !twin && m.Target >= 1)
            {
                // A target past its kind's range (an edited save) would pay in proportion: back into range.
                if (m.Target < kind.Least || m.Target > kind.Most)
                {
                    Log.Warn($"daily missions: mission {i + 1} ({m.Kind}) had target {m.Target}, outside {kind.Least} to {kind.Most}; set back into range");
                    m.Target = Math.Clamp(m.Target, kind.Least, kind.Most);
                }
                m.Current = Math.Min(m.Current, m.Target);
                continue;
            }
            var fresh = Draw(Missions.Where((_, j) => j != i).Select(o => o.Kind).ToList());
            Log.Warn($"daily missions: mission {i + 1} ({(int)m.Kind}, target {m.Target}) cannot be completed; replaced by {fresh.Kind}");
            Missions[i] = fresh;
        }
    }

    /// <summary>Whether a kind can be drawn for this player now.</summary>
    public bool CanDraw(DailyMissionType type)
    {
        if (KindOf(type) == null) return false;
        if (type != DailyMissionType.PutOutFires) return true;
        var main = ModeRegistry.Main.Mode;
        int highest = Game.Progress(main)?.HighestLevelIndex ?? 0;
        return Game.Catalogue(main)?.AnyLevelPlaces("FireHazard", highest) == true;
    }

    /// <summary>A fresh mission of a kind that can be drawn and is not among <paramref name="taken"/>.</summary>
    private DailyMission Draw(List<DailyMissionType> taken)
    {
        var choices = Kinds.Where(k => !taken.Contains(k.Type) && CanDraw(k.Type)).ToList();
        if (choices.Count == 0) choices = Kinds.Where(k => CanDraw(k.Type)).ToList();
        var kind = choices[Random.Range(0, choices.Count)];
        var mission = new DailyMission { Kind = kind.Type, Target = Random.Range(kind.Least, kind.Most + 1) };
        mission.Reward = RewardOf(mission);
        return mission;
    }

    private void NewSet(DateTime now)
    {
        PayOutstanding();
        Missions.Clear();
        var taken = new List<DailyMissionType>();
        for (int i = 0; i < SetSize; i++)
        {
            var m = Draw(taken);
            taken.Add(m.Kind);
            Missions.Add(m);
        }
        SetStartTo(now);
        if (Game.Record is { } record) record.WasRewardCompletedMissionGift = false;
        PlaySeconds = 0;
        Log.Info("daily missions: a new set: " + string.Join(", ", Missions.Select(m => $"{m.Kind} {m.Target}")));
    }

    /// <summary>
    /// A set is never replaced unpaid: what the player completed and did not claim is paid before it goes
    /// (and the completion gift, when that makes all three claimed). Returns the coins paid.
    /// </summary>
    private int PayOutstanding()
    {
        int coins = 0;
        foreach (var m in Missions)
            if (m is { IsCompleted: true, WasClaimed: false } && m.Target >= 1)
            {
                m.WasClaimed = true;
                coins += m.Reward;
            }
        if (coins > 0 && AllClaimed() && Missions.Count == SetSize && Game.Record is { WasRewardCompletedMissionGift: false } record)
        {
            record.WasRewardCompletedMissionGift = true;
            coins += CompletionGiftCoins;
        }
        if (coins > 0)
        {
            Game.Coins?.Add(coins, false);
            Log.Info($"daily missions: {coins} coins of completed missions paid before the set renews");
        }
        return coins;
    }

    private void SetStartTo(DateTime start)
    {
        SetStart = start;
        if (Game.Record is { } record) record.DateTimeTicksDailyMission = start.Ticks;
    }

    /// <summary>Target × coins per unit of its kind (missions of other kinds are replaced at start).</summary>
    public static int RewardOf(DailyMission m) => KindOf(m.Kind) is { } kind ? (int)Math.Min((long)m.Target * kind.CoinsEach, int.MaxValue) : 0;

    // ---- play ------------------------------------------------------------------------------
    /// <summary>Something a mission counts happened: the mission of that kind moves on (up to its target).</summary>
    public void Advance(DailyMissionType type, int amount)
    {
        if (!Started || Missions.Count < SetSize || amount <= 0) return;
        var m = Missions.FirstOrDefault(o => o.Kind == type);
        if (m == null || m.IsCompleted) return;
        m.Current = (int)Math.Min((long)m.Current + amount, m.Target);
        if (m.IsCompleted) Log.Info($"daily missions: {m.Kind} {m.Target} completed");
        Changed?.Invoke();
    }

    protected override void Update()
    {
        if (!Started) return;
        var now = LocalNow;
        if (now - SetStart >= SetLife)
        {
            NewSet(now);
            Changed?.Invoke();
        }
        // Minutes of play: a level in play, not paused, the window in front. A frame stalled for long (a
        // suspended machine) counts as a second at most.
        if (Game.Controller is { IsInPlay: true } && Scene.HasFocus)
        {
            PlaySeconds += Math.Min(Time.UnscaledDeltaTime, 1f);
            while (PlaySeconds >= 60f)
            {
                PlaySeconds -= 60f;
                Advance(DailyMissionType.PlayMinutes, 1);
            }
        }
    }

    // ---- claims ----------------------------------------------------------------------------
    public DailyMission? GetMission(int index) => index >= 0 && index < Missions.Count ? Missions[index] : null;
    public bool AllClaimed() => Missions.Count > 0 && ClaimedCount == Missions.Count;
    public bool WasCompletionGiftClaimed => Game.Record?.WasRewardCompletedMissionGift ?? false;

    // Plain loops: home asks these a few times a second.
    public int ClaimedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Missions.Count; i++) if (Missions[i].WasClaimed) n++;
            return n;
        }
    }

    private int CompletedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Missions.Count; i++) if (Missions[i].IsCompleted) n++;
            return n;
        }
    }

    /// <summary>Whether something waits to be claimed: a completed mission, or the completion gift.</summary>
    public bool HasSomethingToClaim()
    {
        for (int i = 0; i < Missions.Count; i++)
            if (Missions[i] is { IsCompleted: true, WasClaimed: false }) return true;
        return AllClaimed() && !WasCompletionGiftClaimed;
    }

    /// <summary>Pays a completed, unclaimed mission; its coins fly from <paramref name="from"/> (canvas units). Returns the coins paid.</summary>
    public int Claim(int index, Vector2 from)
    {
        if (GetMission(index) is not { IsCompleted: true, WasClaimed: false } m) return 0;
        m.WasClaimed = true;
        int coins = m.Reward;
        Game.Coins?.AddFromCanvas(coins, from);
        Game.Records?.Save();
        Changed?.Invoke();
        return coins;
    }

    /// <summary>All three claimed: the completion gift pays once per set. Returns the coins paid.</summary>
    public int ClaimCompletionGift(Vector2 from)
    {
        if (!AllClaimed() || WasCompletionGiftClaimed || Game.Record is not { } record) return 0;
        record.WasRewardCompletedMissionGift = true;
        Game.Coins?.AddFromCanvas(CompletionGiftCoins, from);
        Game.Records?.Save();
        Changed?.Invoke();
        return CompletionGiftCoins;
    }

    /// <summary>The refresh advert paid: a new set at once (its day starts now).</summary>
    public void Refresh()
    {
        NewSet(LocalNow);
        Game.Records?.Save();
        Changed?.Invoke();
    }

    /// <summary>Until the set renews.</summary>
    public TimeSpan TimeToNewSet
    {
        get
        {
            var left = SetStart + SetLife - LocalNow;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    public static string HeaderOf(DailyMission m)
        => KindOf(m.Kind) is { } kind ? string.Format(CultureInfo.InvariantCulture, kind.Header, m.Target) : "MISSION";

    public List<DailyMissionRecord> GetSaveData()
        => Missions.Select(m => new DailyMissionRecord
        {
            MissionType = (int)m.Kind, TargetAmount = m.Target, CurrentAmount = m.Current, RewardAmount = m.Reward, WasReward = m.WasClaimed,
        }).ToList();
}

using System.Collections.Immutable;
using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>One day of the gift calendar.</summary>
public readonly record struct DailyGift(int Day, int Coins, bool IsSkin);

/// <summary>
/// The seven-day gift calendar: one gift a day, claimed by the player. The calendar moves to the next day
/// only once the current gift was claimed and a new local day has begun, one day at a time however long the
/// player stays away; after the seventh gift a fresh calendar starts. It goes by the game's steady clock
/// (<see cref="GameClock"/>), so setting the device clock back neither gives a day again nor holds the next
/// one back for more than a day.
/// </summary>
public sealed class DailyGiftManager : SceneSingleton<DailyGiftManager>
{
    public const int Days = 7;
    public static readonly ImmutableArray<DailyGift> Calendar =
    [
        new(0, 100, false), new(1, 200, false), new(2, 400, true), new(3, 500, false),
        new(4, 700, false), new(5, 1000, false), new(6, 2000, true),
    ];

    public DailyGiftRecord? Data;
    /// <summary>The local date the current day began on.</summary>
    public DateTime DayStart;

    /// <summary>The calendar moved on (a new day, or a fresh calendar): the gift panel and home refresh.</summary>
    public event Action? Changed;

    public void OnStart()
    {
        Started = false;
        var today = Today;
        var data = Game.Record?.DailyGiftData;
        if (data?.WasRewards == null) NewCalendar(today);
        else
        {
            Data = data;
            Repair(data, today);
            Roll(today);
        }
        if (Game.Record is { } record) record.DailyGiftData = Data;
        Started = true;
    }

    private DateTime Today => Game.DayClock?.Today ?? DateTime.Today;
    private DateTime LocalNow => Game.DayClock?.LocalNow ?? DateTime.Now;

    /// <summary>A damaged or older calendar is mended rather than thrown away: missing days are added unclaimed,
    /// a day out of range is brought into it, and a day that began after today (a clock that ran ahead) begins today.</summary>
    private void Repair(DailyGiftRecord data, DateTime today)
    {
        var flags = data.WasRewards!;
        if (flags.Count != Days)
        {
            Log.Warn($"daily gift: the calendar held {flags.Count} days; mended to {Days}");
            while (flags.Count < Days) flags.Add(false);
            if (flags.Count > Days) flags.RemoveRange(Days, flags.Count - Days);
        }
        if (data.DayIndex is < 0 or >= Days)
        {
            Log.Warn($"daily gift: day {data.DayIndex} is out of range; set back into range");
            data.DayIndex = Math.Clamp(data.DayIndex, 0, Days - 1);
        }
        DayStart = data.DayStartTicks > 0 && data.DayStartTicks <= DateTime.MaxValue.Ticks ? new DateTime(data.DayStartTicks).Date : today;
        if (DayStart > today)
        {
            Log.Warn("daily gift: the current day began after today; it begins today");
            SetDayStart(today);
        }
    }

    private void NewCalendar(DateTime today)
    {
        Data ??= Game.Record?.DailyGiftData ?? new DailyGiftRecord();
        Data.DayIndex = 0;
        Data.WasRewards = Enumerable.Repeat(false, Days).ToList();
        SetDayStart(today);
    }

    private void SetDayStart(DateTime date)
    {
        DayStart = date.Date;
        if (Data != null) Data.DayStartTicks = DayStart.Ticks;
    }

    /// <summary>A new local day: a claimed day gives way to the next (or to a fresh calendar after the seventh);
    /// an unclaimed one waits, and from now on counts as today's.</summary>
    private bool Roll(DateTime today)
    {
        if (Data == null || today < DayStart.AddDays(1)) return false;
        if (WasClaimed())
        {
            if (Data.DayIndex + 1 >= Days) { NewCalendar(today); return true; }
            Data.DayIndex++;
        }
        SetDayStart(today);
        return true;
    }

    protected override void Update()
    {
        if (Started && Roll(Today)) Changed?.Invoke();
    }

    public int GetCurrentDayIndex() => Data?.DayIndex ?? 0;
    public DailyGift GetGift(int day) => Calendar[Math.Clamp(day, 0, Days - 1)];

    /// <summary>Whether today's gift was claimed.</summary>
    public bool WasClaimed() => WasClaimed(GetCurrentDayIndex());
    public bool WasClaimed(int day) => Data?.WasRewards is { } f && day >= 0 && day < f.Count && f[day];

    /// <summary>Until the next local midnight after the current day began (zero once it has passed).</summary>
    public TimeSpan TimeToNextDay
    {
        get
        {
            var left = DayStart.AddDays(1) - LocalNow;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>Whether a skin gift pays a skin now: it pays its coins once every skin is owned.</summary>
    public bool PaysSkin(DailyGift gift) => gift.IsSkin && Game.Skins is { } skins && skins.GetTotalSkin() > 0 && !skins.IsUnlockAllSkin();

    /// <summary>
    /// Claims today's gift: coins fly from <paramref name="from"/> (the day's icon, canvas units), or a
    /// locked skin is drawn, unlocked and worn. Nothing when today's gift was claimed already. Saves.
    /// </summary>
    public Prize Claim(System.Numerics.Vector2 from)
    {
        if (Data == null || WasClaimed()) return Prize.None;
        int day = GetCurrentDayIndex();
        var gift = GetGift(day);
        Data.WasRewards![day] = true;
        Game.Analytics?.LogEvent(string.Format(CultureInfo.InvariantCulture, "DAILYGIFT_DAY_{0:000}", day + 1));
        Prize prize;
        if (PaysSkin(gift))
        {
            var skins = Game.Skins!;
            int skin = skins.GetUnlockRandomSkinIndex();
            skins.UnlockSkin(skin);
            prize = Prize.OfSkin(skin);
        }
        else
        {
            Game.Coins?.AddFromCanvas(gift.Coins, from);
            prize = Prize.OfCoins(gift.Coins);
        }
        Log.Info($"daily gift: day {day + 1} claimed ({(prize.IsSkin ? "skin " + prize.SkinIndex : prize.Coins + " coins")})");
        Game.Records?.Save();
        Changed?.Invoke();
        return prize;
    }

    public DailyGiftRecord? GetSaveData() => Data;
}

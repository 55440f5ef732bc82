using System.Globalization;
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// One aquarium of the column. It starts covered by construction pieces; each payment of its build cost
/// takes one away, and when the last goes the aquarium opens: its decor shows, its fish and crabs come
/// out and swim, and it pays <see cref="RewardValue"/> coins once per <see cref="RewardHours"/> hours of
/// the game's time. While it waits, an advert pays the same at once without restarting the wait.
/// What the player sees of it (buttons, captions) is <see cref="AquariumCard"/>'s.
/// </summary>
public sealed class Aquarium : GameComponent
{
    /// <summary>The caption over it.</summary>
    public string Title = "Aquarium Name";
    /// <summary>Height of its place in the column (world units); the glass is <see cref="GlassSize"/>.</summary>
    [ContentRange(4, 60)] public float Height = 11.5f;
    public Vector2 GlassSize = new(13f, 7.4f);
    [ContentRange(0, 100_000_000)] public int BuildCost = 1000;
    [ContentRange(0, 100_000_000)] public int RewardValue = 100;
    [ContentRange(0.001, 10_000)] public float RewardHours = 1f;
    /// <summary>Construction pieces covering it (one payment each).</summary>
    [ContentRange(1, 8)] public int PieceCount = 3;

    /// <summary>The look: water from top to bottom, sand, the rim and base of the glass.</summary>
    public Color WaterTop = Color.FromBytes(0x7F, 0xD8, 0xF2), WaterBottom = Color.FromBytes(0x1F, 0x8F, 0xC4);
    public Color SandColor = Color.FromBytes(0xF2, 0xD8, 0x9C), FrameColor = Color.FromBytes(0x4A, 0x5C, 0x80);

    /// <summary>Its place among the column's aquariums.</summary>
    [NonSerialized] public int Index;
    [NonSerialized] public AquariumEntry Entry = new();
    [NonSerialized] public bool IsInitialized;
    /// <summary>Not built yet.</summary>
    [NonSerialized] public bool IsLock = true;
    /// <summary>Where its fish may swim (local to the aquarium).</summary>
    [NonSerialized] public Vector2 SwimMin, SwimMax;
    [NonSerialized] public readonly List<Fish> Fishes = new();
    [NonSerialized] public readonly List<BuildPiece> Pieces = new();
    [NonSerialized] public readonly List<Decor> Decors = new();
    /// <summary>What shows only once it is built (decor, light, bubbles).</summary>
    [NonSerialized] public SceneObject? Inside;

    /// <summary>A piece was paid for (the pieces gone so far); the aquarium opened; coins were paid (amount, by advert).
    /// <see cref="AquariumCues"/> gives them their sounds and fireworks.</summary>
    public event Action<int>? PiecePaid;
    public event Action? Opened;
    public event Action<int, bool>? Collected;

    private AquariumColumn? _column;

    public TimeSpan Interval => TimeSpan.FromHours(RewardHours);
    /// <summary>Where its coins fly from: the middle of its button row, under the glass.</summary>
    public Vector3 ButtonPoint => Transform.Position + new Vector3(0, -GlassSize.Y * 0.5f - 1.15f, 0);

    /// <summary>Time left until the next free collection (zero: it may be collected).</summary>
    public TimeSpan WaitLeft => IsLock ? TimeSpan.Zero : CollectTimer.Left(Entry.LastCollectTicks, Interval, Now);
    public bool IsReady => !IsLock && WaitLeft <= TimeSpan.Zero;

    private long Now => _column?.NowTicks ?? AquariumColumn.ClockTicks(Game);

    /// <summary>Sets the aquarium up from its saved entry: built ones open at once, the others show the pieces left.</summary>
    public void OnStart(int index, AquariumEntry entry, AquariumColumn? column = null)
    {
        IsInitialized = false;
        Index = index;
        Entry = entry;
        _column = column;
        Fishes.Clear();
        Pieces.Clear();
        var inset = new Vector2(0.9f, 0.75f);
        SwimMin = -GlassSize * 0.5f + inset + new Vector2(0, 0.9f); // above the sand
        SwimMax = GlassSize * 0.5f - inset;
        foreach (var fish in SceneObject.GetComponentsInChildren<Fish>(true))
        {
            fish.OnStart(this);
            Fishes.Add(fish);
        }
        Pieces.AddRange(SceneObject.GetComponentsInChildren<BuildPiece>(true));
        Decors.Clear();
        Decors.AddRange(SceneObject.GetComponentsInChildren<Decor>(true));
        foreach (var piece in Pieces) piece.OnStart();
        Entry.UnlockCount = Math.Clamp(Entry.UnlockCount, 0, Pieces.Count);
        if (Entry.IsLock && Pieces.Count > 0 && Entry.UnlockCount < Pieces.Count) Lock();
        else OpenAtOnce();
        IsInitialized = true;
    }

    public void OnClear()
    {
        foreach (var fish in Fishes) fish.OnClear();
        Fishes.Clear();
        Pieces.Clear();
        Decors.Clear();
    }

    private void ShowInside(bool shown)
    {
        Inside?.SetActive(shown);
        foreach (var decor in Decors) decor.SetBuilt(shown);
    }

    /// <summary>Not built: the pieces paid for are gone, the rest stand with their padlocks.</summary>
    public void Lock()
    {
        IsLock = true;
        Entry.IsLock = true;
        ShowInside(false);
        foreach (var fish in Fishes) fish.Lock();
        for (int i = 0; i < Pieces.Count; i++)
            if (i < Entry.UnlockCount) Pieces[i].RemoveAtOnce(); else Pieces[i].Lock();
    }

    /// <summary>Built before: open without ceremony, the fish already swimming.</summary>
    public void OpenAtOnce()
    {
        IsLock = false;
        Entry.IsLock = false;
        ShowInside(true);
        foreach (var piece in Pieces) piece.RemoveAtOnce();
        foreach (var fish in Fishes) fish.Unlock(quiet: true);
    }

    /// <summary>The last piece went: open with fireworks; it may be collected at once.</summary>
    private void Open()
    {
        IsLock = false;
        Entry.IsLock = false;
        ShowInside(true);
        foreach (var fish in Fishes) fish.Unlock(quiet: false);
        Game.Analytics?.LogEvent(string.Format(CultureInfo.InvariantCulture, "BUILD_UNLOCK_{0:000}", Index));
        Opened?.Invoke();
    }

    /// <summary>The build button: pays one piece, or says the coins are too few. The record is saved either way.</summary>
    public bool TryBuild()
    {
        if (!IsLock) return false;
        bool paid = Game.Coins is { } coins && coins.Spend(BuildCost);
        if (paid) Build();
        else Game.UI?.ShowNotice("OPS!", "Not enough coin");
        Game.Records?.Save();
        return paid;
    }

    /// <summary>One piece more is paid for: it flies off; the last one opens the aquarium.</summary>
    public void Build()
    {
        if (!IsLock) return;
        Entry.UnlockCount = Math.Min(Entry.UnlockCount + 1, Pieces.Count);
        for (int i = 0; i < Pieces.Count; i++)
            if (i < Entry.UnlockCount) Pieces[i].Unlock(); else Pieces[i].Lock();
        PiecePaid?.Invoke(Entry.UnlockCount);
        if (Entry.UnlockCount >= Pieces.Count) Open();
    }

    /// <summary>The collect button: pays once the wait is over and starts the next wait.</summary>
    public bool CollectFree()
    {
        if (!IsReady) return false;
        Entry.LastCollectTicks = Now;
        Pay(byAdvert: false);
        Game.Records?.Save();
        return true;
    }

    /// <summary>An advert was watched for this aquarium: it pays now; the wait runs on as it was.</summary>
    public bool CollectByAdvert()
    {
        if (IsLock) return false;
        Pay(byAdvert: true);
        Game.Analytics?.LogEvent("REWARDED_ADS_SKIP_BUILD");
        return true;
    }

    private void Pay(bool byAdvert)
    {
        Game.Coins?.Add(RewardValue, ButtonPoint);
        Collected?.Invoke(RewardValue, byAdvert);
    }

    protected override void Update()
    {
        if (!IsInitialized || IsLock) return;
        long last = Entry.LastCollectTicks;
        if (last > AquariumEntry.Never && CollectTimer.Settle(ref last, Now))
        {
            Log.Info($"aquarium {Index}: the last collection lies ahead of the game's time; the wait starts again from now");
            Entry.LastCollectTicks = last;
        }
    }
}

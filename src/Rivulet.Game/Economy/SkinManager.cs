using System.Collections;
using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>
/// The skin catalogue, which skins the player owns and wears, and the ways to get one: coins, adverts,
/// a random draw at a rising price, or the free skin that fills up with first-time wins.
/// </summary>
public sealed class SkinManager : SceneSingleton<SkinManager>
{
    public SkinInfo[] SkinInfos = [];
    public SkinRecord? SkinData;
    public SecureInt BuyRandomTime;
    public SecureInt BuyRandomStartCost = 500;
    public SecureInt BuyRandomTimeCost = 50;

    private static readonly WaitForSecondsRealtime _retry = new(3f);

    protected override void OnRegistered()
    {
        if (SkinInfos.Length == 0 && Game.Content is var content && content.Exists("Skins/Catalogue") && content.LoadData<SkinCatalogue>("Skins/Catalogue") is { } c)
            SkinInfos = c.Skins.Select(s => s ?? SkinInfo.Withheld()).ToArray();
    }

    public void OnStart()
    {
        Started = false;
        SkinData = Game.Record?.SkinData ?? new SkinRecord();
        if (Game.Records?.Record is { } record) record.SkinData = SkinData;
        SkinData.Skins ??= new List<bool>();
        SkinData.SkinsProgress ??= new List<int>();
        while (SkinData.Skins.Count < SkinInfos.Length) SkinData.Skins.Add(false);
        while (SkinData.SkinsProgress.Count < SkinInfos.Length) SkinData.SkinsProgress.Add(0);
        if (SkinData.Skins.Count > 0) SkinData.Skins[0] = true;
        BuyRandomStartCost = 500;
        BuyRandomTimeCost = 50;
        BuyRandomTime = SkinData.BuyRandomTime;
        Started = true;

        var settings = Game.Settings;
        if (Game.Records is { IsNewUser: false } && settings.GetInt("LogSkin", 0) == 0) StartRoutine(ReportOwnedSkins());
        settings.SetInt("LogSkin", 1);
    }

    /// <summary>Once per player: tell analytics which skins an existing player already owns.</summary>
    private IEnumerator ReportOwnedSkins()
    {
        while (Game.Analytics is not { IsReady: true }) yield return _retry;
        Game.Settings.SetInt("LogSkin", 1);
        var skins = SkinData!.Skins!;
        for (int i = 0; i < skins.Count; i++)
            if (skins[i]) Game.Analytics?.LogEvent(UnlockEvent(i));
    }

    private static string UnlockEvent(int i) => string.Format(CultureInfo.InvariantCulture, "SKIN_UNLOCK_{0:000}", i + 1);

    public int GetTotalSkin() => SkinInfos.Length;
    public int GetTotalLockSkin() => Enumerable.Range(0, SkinInfos.Length).Count(i => IsOffered(i) && !IsUnlockSkin(i));
    /// <summary>The skin at place <paramref name="i"/>; null beyond the catalogue or for a skin refused on load.</summary>
    public SkinInfo? GetSkin(int i) => IsOffered(i) ? SkinInfos[i] : null;
    /// <summary>Whether the catalogue offers a skin at place <paramref name="i"/> (one refused on load keeps its place, unoffered).</summary>
    public bool IsOffered(int i) => i >= 0 && i < SkinInfos.Length && SkinInfos[i].IsOffered;
    public bool IsUnlockSkin(int i) => SkinData?.Skins is { } s && i >= 0 && i < s.Count && s[i];
    /// <summary>Every skin on offer is owned (one refused on load is never to be had).</summary>
    public bool IsUnlockAllSkin() => SkinData?.Skins is { } s && Enumerable.Range(0, s.Count).All(i => s[i] || !IsOffered(i));
    public int GetCurrentSkinIndex() => SkinData?.CurrentSkinIndex ?? 0;
    public int GetSelectSkinIndex() => SkinData?.SelectSkinIndex ?? 0;

    public void SetCurrentSkinIndex(int i)
    {
        if (SkinData == null) return;
        SkinData.CurrentSkinIndex = i;
        if (IsUnlockSkin(i)) SkinData.SelectSkinIndex = i;
    }

    public void UnlockSkin(int i)
    {
        if (SkinData?.Skins is not { } s || i < 0 || i >= s.Count) return;
        s[i] = true;
        SetCurrentSkinIndex(i);
        Game.Analytics?.LogEvent(UnlockEvent(i));
    }

    public int GetSkinProgress(int i) => SkinData?.SkinsProgress is { } p && i >= 0 && i < p.Count ? p[i] : 0;

    public void IncreaseSkinProgress(int i, int amount)
    {
        if (SkinData?.SkinsProgress is not { } p || i < 0 || i >= p.Count) return;
        p[i] += amount;
        if (GetSkin(i) is { } skin && p[i] >= skin.Cost) UnlockSkin(i);
    }

    /// <summary>500, then 300 + 50·k more for each earlier purchase k: 500, 800, 1150, 1550, 2000…</summary>
    public int GetRandomCost()
    {
        int n = BuyRandomTime;
        long cost = BuyRandomStartCost;
        for (int k = 0; k < n; k++) cost += 300 + (long)BuyRandomTimeCost * k;
        return (int)Math.Min(cost, int.MaxValue);
    }

    /// <summary>A skin not owned yet, drawn uniformly. Callers check <see cref="IsUnlockAllSkin"/> first.</summary>
    public int GetUnlockRandomSkinIndex()
    {
        if (IsUnlockAllSkin() || SkinInfos.Length == 0) return 0;
        int i = 0;
        while (IsUnlockSkin(i) || !IsOffered(i)) i = Game.Random.Range(0, SkinInfos.Length);
        return i;
    }

    public int UnlockRandomSkin(int i)
    {
        BuyRandomTime = BuyRandomTime + 1;
        UnlockSkin(i);
        Game.Analytics?.LogEvent(string.Format(CultureInfo.InvariantCulture, "SKIN_RANDOM_USECOIN_{0:00}", (int)BuyRandomTime));
        return i;
    }

    /// <summary>An owned skin, drawn uniformly (the other characters of a level wear these).</summary>
    public int GetRandomUnlockSkinIndex()
    {
        if (!Enumerable.Range(0, SkinInfos.Length).Any(k => IsUnlockSkin(k) && IsOffered(k))) return 0;
        int i;
        do i = Game.Random.Range(0, SkinInfos.Length); while (!IsUnlockSkin(i) || !IsOffered(i));
        return i;
    }

    public void SetFreeSkinIndex()
    {
        if (SkinData == null || IsUnlockAllSkin() || SkinInfos.Length == 0) return;
        while (IsUnlockSkin(SkinData.FreeSkinIndex) || !IsOffered(SkinData.FreeSkinIndex)) SkinData.FreeSkinIndex = (SkinData.FreeSkinIndex + 1) % SkinInfos.Length;
        SkinData.FreeSkinTime++;
    }

    public int GetFreeSkinIndex() => SkinData?.FreeSkinIndex ?? 0;
    public SkinInfo? GetFreeSkin() => GetSkin(GetFreeSkinIndex());
    public void UnlockFreeSkin() => UnlockSkin(SkinData?.FreeSkinIndex ?? 0);

    /// <summary>1/10 for the first free skin, then 1/15, 1/20…</summary>
    public float FreeSkinStep() => 1f / (5f * (SkinData?.FreeSkinTime ?? 0) + 10f);

    // ---- the shop ----------------------------------------------------------------------------
    /// <summary>How a skin is had in the shop.</summary>
    public SkinRule RuleOf(int i)
    {
        if (GetSkin(i) is not { } skin) return SkinRule.None;
        return skin.UnlockByAdverts ? SkinRule.Adverts : skin.UnlockByLevel ? SkinRule.Reward : SkinRule.Coins;
    }

    /// <summary>Buys a coin skin: it is paid, owned and worn, and the record saved.</summary>
    public SkinPurchase Buy(int i)
    {
        if (GetSkin(i) is not { } skin) return SkinPurchase.NotForSale;
        if (IsUnlockSkin(i)) return SkinPurchase.AlreadyOwned;
        if (RuleOf(i) != SkinRule.Coins) return SkinPurchase.NotForSale;
        if (Game.Coins is not { } coins || !coins.Spend(skin.Cost)) return SkinPurchase.NotEnoughCoins;
        UnlockSkin(i);
        Game.Records?.Save();
        return SkinPurchase.Bought;
    }

    /// <summary>Buys a random locked skin at <see cref="GetRandomCost"/>: paid, drawn, owned and worn at once (the
    /// shop's roll only shows it), and the record saved. The skin, or -1 with why not.</summary>
    public (SkinPurchase Result, int Skin) BuyRandom()
    {
        if (SkinInfos.Length == 0 || IsUnlockAllSkin()) return (SkinPurchase.AlreadyOwned, -1);
        if (Game.Coins is not { } coins || !coins.Spend(GetRandomCost())) return (SkinPurchase.NotEnoughCoins, -1);
        int skin = UnlockRandomSkin(GetUnlockRandomSkinIndex());
        Game.Records?.Save();
        return (SkinPurchase.Bought, skin);
    }

    /// <summary>An advert for an advert skin was watched: one more towards it (owned and worn at its count).</summary>
    public void AdvertWatched(int i)
    {
        IncreaseSkinProgress(i, 1);
        Game.Records?.Save();
    }

    public SkinRecord? GetSkinData()
    {
        if (SkinData != null) SkinData.BuyRandomTime = BuyRandomTime;
        return SkinData;
    }

    public SkinRecord? GetSaveData() => GetSkinData();
}

/// <summary>How a skin is had: bought with coins, earned by adverts, or only as a reward (chest, gift, draw, free skin).</summary>
public enum SkinRule { None, Coins, Adverts, Reward }

public enum SkinPurchase { Bought, NotEnoughCoins, NotForSale, AlreadyOwned }

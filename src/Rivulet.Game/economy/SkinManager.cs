/*
 * Keeps the player's skins as lists indexed like the catalogue: entry i of skins and
 * skins_Progress belongs to skinInfos[i]. OnRegistered loads the catalogue, and OnStart then ties
 * skinData to the player record and pads its lists, so the other methods rely on both having run.
 * Adverts, random draws and the free skin all end in UnlockSkin, which also puts the skin on.
 * Changes go straight into skinData except the random purchase count, which GetSkinData copies
 * back. Coins are not charged here.
 */
using System.Collections;
using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>
/// The skin catalogue, which skins the player owns and wears, and the ways to get one: coins, adverts,
/// a random draw at a rising price, or the free skin that fills up with first-time wins.
/// </summary>
public sealed class SkinManager : SceneSingleton<SkinManager>
{
    public SkinInfo[] skinInfos = [];
    public SkinData? skinData;
    public SecureInt buyRandomTime;
    public SecureInt buyRandom_StartCost = 500;
    public SecureInt buyRandom_TimeCost = 50;

    private static readonly WaitForSecondsRealtime retry = new(3f);

    protected override void OnRegistered()
    {
        // A catalogue that was already assigned wins over the resource file. Without either,
        // skinInfos stays empty and the draws return 0.
        if (skinInfos.Length == 0 && Resources.Exists("Skins/Catalogue") && Resources.LoadData<SkinCatalogue>("Skins/Catalogue") is { } c)
            skinInfos = c.skins.ToArray();
    }

    public void OnStart()
    {
        wasInit = false;
        skinData = GetGameData.SkinData ?? new SkinData();
        // A new SkinData must be hung on the record, or the player's skins would never reach it.
        // The lists filled below belong to the same object.
        if (GameDataManager.instance?.data is { } record) record.skinData = skinData;
        // Padding keeps old saves in step with a grown catalogue: 10 saved entries and 12 skins
        // add two locked ones.
        skinData.skins ??= new List<bool>();
        skinData.skins_Progress ??= new List<int>();
        while (skinData.skins.Count < skinInfos.Length) skinData.skins.Add(false);
        while (skinData.skins_Progress.Count < skinInfos.Length) skinData.skins_Progress.Add(0);
        // Skin 0 is owned from the start, which GetRandomUnlockSkinIndex needs for its loop to
        // end.
        if (skinData.skins.Count > 0) skinData.skins[0] = true;
        buyRandom_StartCost = 500;
        buyRandom_TimeCost = 50;
        buyRandomTime = skinData.buyRandomTime;
        wasInit = true;

        var settings = Application.Settings;
        // The flag is tested before the next line sets it; the other order would stop the report
        // from starting.
        if (!GameDataManager.isNewUser && settings.GetInt("LogSkin", 0) == 0) StartRoutine(ReportOwnedSkins());
        settings.SetInt("LogSkin", 1);
    }

    /// <summary>Once per player: tell analytics which skins an existing player already owns.</summary>
    private IEnumerator ReportOwnedSkins()
    {
        while (!FirebaseManager.IsReady) yield return retry;
        Application.Settings.SetInt("LogSkin", 1);
        var skins = skinData!.skins!;
        for (int i = 0; i < skins.Count; i++)
            if (skins[i]) FirebaseManager.LogEvent(UnlockEvent(i));
    }

    private static string UnlockEvent(int i) => string.Format(CultureInfo.InvariantCulture, "SKIN_UNLOCK_{0:000}", i + 1);

    public int GetTotalSkin() => skinInfos.Length;
    public int GetTotalLockSkin() => Enumerable.Range(0, skinInfos.Length).Count(i => !IsUnlockSkin(i));
    public SkinInfo? GetSkin(int i) => i >= 0 && i < skinInfos.Length ? skinInfos[i] : null;
    public bool IsUnlockSkin(int i) => skinData?.skins is { } s && i >= 0 && i < s.Count && s[i];
    /// <summary>
    /// An empty list counts as all owned, so nothing is drawn from it; missing skin data counts as
    /// not all owned.
    /// </summary>
    public bool IsUnlockAllSkin() => skinData?.skins is { } s && s.TrueForAll(static x => x);
    public bool IsCurrentSkin(int i) => i == GetCurrentSkinIndex();
    public int GetCurrentSkinIndex() => skinData?.currentSkinIndex ?? 0;
    public int GetSelectSkinIndex() => skinData?.selectSkinIndex ?? 0;

    public void SetCurrentSkinIndex(int i)
    {
        if (skinData == null) return;
        skinData.currentSkinIndex = i;
        // The current index may point at a locked skin, but the selected index only moves to an
        // owned one.
        if (IsUnlockSkin(i)) skinData.selectSkinIndex = i;
    }

    public void UnlockSkin(int i)
    {
        if (skinData?.skins is not { } s || i < 0 || i >= s.Count) return;
        // Ownership is set first, because SetCurrentSkinIndex selects the skin only if it is
        // already owned.
        s[i] = true;
        SetCurrentSkinIndex(i);
        FirebaseManager.LogEvent(UnlockEvent(i));
    }

    public int GetSkinProgress(int i) => skinData?.skins_Progress is { } p && i >= 0 && i < p.Count ? p[i] : 0;

    public void IncreaseSkinProgress(int i, int amount)
    {
        if (skinData?.skins_Progress is not { } p || i < 0 || i >= p.Count) return;
        p[i] += amount;
        // With a cost of 3, progress 2 plus 1 reaches 3 and unlocks the skin.
        if (GetSkin(i) is { } skin && p[i] >= skin.cost) UnlockSkin(i);
    }

    /// <summary>500, then 300 + 50·k more for each earlier purchase k: 500, 800, 1150, 1550, 2000…</summary>
    public int GetRandomCost()
    {
        int n = buyRandomTime;
        long cost = buyRandom_StartCost;
        // Three earlier purchases add 300, 350 and 400 to 500, giving 1550. The sum is a long so
        // it can be capped rather than wrap.
        for (int k = 0; k < n; k++) cost += 300 + (long)buyRandom_TimeCost * k;
        return (int)Math.Min(cost, int.MaxValue);
    }

    /// <summary>A skin not owned yet, drawn uniformly. Callers check <see cref="IsUnlockAllSkin"/> first.</summary>
    public int GetUnlockRandomSkinIndex()
    {
        if (IsUnlockAllSkin() || skinInfos.Length == 0) return 0;
        // Skin 0 is owned after OnStart, so the loop draws at least once and rejects owned skins.
        int i = 0;
        while (IsUnlockSkin(i)) i = GameRandom.Shared.Range(0, skinInfos.Length);
        return i;
    }

    public int UnlockRandomSkin(int i)
    {
        // This raises the next price, so read GetRandomCost for this purchase before calling. The
        // logged number includes this purchase.
        buyRandomTime = buyRandomTime + 1;
        UnlockSkin(i);
        FirebaseManager.LogEvent(string.Format(CultureInfo.InvariantCulture, "SKIN_RANDOM_USECOIN_{0:00}", (int)buyRandomTime));
        return i;
    }

    /// <summary>An owned skin, drawn uniformly (the other characters of a level wear these).</summary>
    public int GetRandomUnlockSkinIndex()
    {
        if (skinInfos.Length == 0) return 0;
        int i;
        do i = GameRandom.Shared.Range(0, skinInfos.Length); while (!IsUnlockSkin(i));
        return i;
    }

    public void SetFreeSkinIndex()
    {
        // With no locked skin left, the search below would circle without end.
        if (skinData == null || IsUnlockAllSkin() || skinInfos.Length == 0) return;
        while (IsUnlockSkin(skinData.freeSkinIndex)) skinData.freeSkinIndex = (skinData.freeSkinIndex + 1) % skinInfos.Length;
        // Counts each call, even when the index stays put, and so slows the fill: going from 1 to
        // 2 lowers the step from 1/15 to 1/20.
        skinData.freeSkinTime++;
    }

    public int GetFreeSkinIndex() => skinData?.freeSkinIndex ?? 0;
    public SkinInfo? GetFreeSkin() => GetSkin(GetFreeSkinIndex());
    public void UnlockFreeSkin() => UnlockSkin(skinData?.freeSkinIndex ?? 0);

    /// <summary>1/10 for the first free skin, then 1/15, 1/20…</summary>
    public float GetFreeSkin_AddPercent() => 1f / (5f * (skinData?.freeSkinTime ?? 0) + 10f);

    public SkinData? GetSkinData()
    {
        if (skinData != null) skinData.buyRandomTime = buyRandomTime;
        return skinData;
    }

    public SkinData? GetSaveData() => GetSkinData();
}

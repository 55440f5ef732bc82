using System.Collections.Immutable;
using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>One chest of a set: what it holds and whether it was opened.</summary>
public sealed class Chest
{
    public int Coins;
    /// <summary>Holds a random locked skin instead of its coins while any skin is locked.</summary>
    public bool IsSkin;
    public bool WasOpened;
}

/// <summary>
/// Chest keys and the chests they open. Keys reached by the water count only when the level is won, and the
/// player holds at most three; each key opens one chest of a set of nine, whose contents are fixed coin
/// amounts and one skin. Opening uses the key, draws the content and pays it at once (and saves), so nothing
/// is lost however the opening's animation ends; the chest panel only shows it.
/// </summary>
public sealed class ChestManager : SceneSingleton<ChestManager>
{
    public const int MostKeys = 3;
    /// <summary>The contents of every set, in order: coins, and whether it is the skin chest.</summary>
    public static readonly ImmutableArray<(int Coins, bool IsSkin)> Contents =
        [(50, false), (50, false), (100, false), (125, false), (150, false), (200, false), (250, false), (300, false), (500, true)];

    private SecureInt _keys, _keysThisLevel;
    /// <summary>Keys held, 0 to 3.</summary>
    public int Keys { get => _keys; private set => _keys = value; }
    /// <summary>Keys picked up in the level being played; they become the player's when it is won.</summary>
    public int KeysThisLevel { get => _keysThisLevel; private set => _keysThisLevel = value; }
    public readonly List<Chest> Chests = new();

    // Its own randomness, seeded from the game's seed: its draws must not shift the game's (level replays stay the same).
    private GameRandom? _random;
    private GameRandom Random => _random ??= Game.Options.Seed is { } seed ? new GameRandom(unchecked(seed * 7919 + 17)) : new GameRandom();

    public void OnStart()
    {
        Keys = Math.Clamp(Game.Record?.KeyChest ?? 0, 0, MostKeys);
        KeysThisLevel = 0;
        Chests.Clear();
        Started = true;
    }

    public int GetKeys() => Keys;

    /// <summary>A key placed in the level was reached by clean water (at most three count per level).</summary>
    public void CollectKey() => KeysThisLevel = Math.Min(KeysThisLevel + 1, MostKeys);

    /// <summary>The level was won: its keys are the player's (never more than three held).</summary>
    public void OnWinLevel()
    {
        Keys = Math.Min(Keys + KeysThisLevel, MostKeys);
        KeysThisLevel = 0;
    }

    /// <summary>The level is cleared: keys of a level lost or left are gone.</summary>
    public void OnClearLevel() => KeysThisLevel = 0;

    public bool UseKey()
    {
        if (Keys <= 0) return false;
        Keys--;
        return true;
    }

    /// <summary>The keys advert paid: the player holds three, whatever they held.</summary>
    public void FillKeys() => Keys = MostKeys;

    /// <summary>A fresh set of nine, none opened (each time the chest panel is set up).</summary>
    public void NewSet()
    {
        Chests.Clear();
        foreach (var (coins, isSkin) in Contents) Chests.Add(new Chest { Coins = coins, IsSkin = isSkin });
    }

    public bool WasOpened(int index) => index >= 0 && index < Chests.Count && Chests[index].WasOpened;
    public Chest? GetChest(int index) => index >= 0 && index < Chests.Count ? Chests[index] : null;
    public int ClosedCount => Chests.Count(c => !c.WasOpened);

    /// <summary>
    /// The content behind the chest just pressed: one of the first three at random; if that one was opened
    /// already, walk the set in order taking each closed one with even odds, again and again until one is
    /// taken. So a fresh set's first chest pays 50 or 100 and the skin chest comes only late. -1 when all are open.
    /// </summary>
    public int DrawContent()
    {
        if (ClosedCount == 0) return -1;
        int a = Random.Range(0, Math.Min(3, Chests.Count));
        while (Chests[a].WasOpened)
        {
            for (int i = 0; i < Chests.Count; i++)
            {
                if (Chests[i].WasOpened || Random.Value <= 0.5f) continue;
                a = i;
                break;
            }
        }
        return a;
    }

    /// <summary>Whether <paramref name="chest"/> pays a skin now: a skin chest pays its coins once every skin is owned.</summary>
    public bool PaysSkin(Chest chest) => chest.IsSkin && Game.Skins is { } skins && skins.GetTotalSkin() > 0 && !skins.IsUnlockAllSkin();

    /// <summary>
    /// Uses a key and opens a chest: draws its content, marks it opened and pays it (coins are added without
    /// a flight, which the panel starts when it shows them; a skin is unlocked and worn). The record is saved.
    /// Returns the content's index and the prize, or -1 when there is no key or no closed content.
    /// </summary>
    public (int Content, Prize Prize) Open()
    {
        if (Keys <= 0 || ClosedCount == 0) return (-1, Prize.None);
        UseKey();
        int content = DrawContent();
        var chest = Chests[content];
        chest.WasOpened = true;
        Prize prize;
        if (PaysSkin(chest))
        {
            var skins = Game.Skins!;
            int skin = skins.GetUnlockRandomSkinIndex();
            skins.UnlockSkin(skin);
            prize = Prize.OfSkin(skin);
        }
        else
        {
            Game.Coins?.AddUnshown(chest.Coins);
            prize = Prize.OfCoins(chest.Coins);
        }
        Log.Info($"chest: content {content} paid {(prize.IsSkin ? "skin " + prize.SkinIndex : prize.Coins + " coins")}; {Keys} keys left");
        Game.Records?.Save();
        return (content, prize);
    }
}

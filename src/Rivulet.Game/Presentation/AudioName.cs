/*
 * Names the catalogue's sounds and their playback kinds; AudioManager looks a sound up by its
 * member's name as text, so catalogue keys must match the spelling here.
 */
namespace Rivulet.Game.Presentation;

/// <summary>The named sounds of the audio catalogue.</summary>
public enum AudioName
{
    Default = 0,
    Background = 1,
    Popup = 2,
    ButtonClick = 3,
    FireworkExplosion = 4,
    FireworkFire = 7,
    WinGame = 10,
    LoseGame = 11,
    Coin = 12,
    UnlockItemDailyMission = 13,
    UnlockItemNewSkin = 15,
    PageFirework = 16,
    Background1 = 17,
    SkinRolling = 18,
    SkinRollReward = 19,
    CoinSpend = 20,
    Background2 = 21,
    ChestReward = 22,
}

public enum AudioType
{
    MusicBG = 0,
    SFX2D = 1,
    SFX3D = 2,
}

namespace Rivulet.Game.Economy;

public enum DailyMissionType
{
    PassLevel = 0,
    UseGold = 1,
    WatchAds = 2,
    OpenChest = 3,
}

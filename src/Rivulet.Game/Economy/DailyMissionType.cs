namespace Rivulet.Game.Economy;

/// <summary>
/// What a daily mission counts. The numbers are stored in the record and never change. 0, 1, 3 and 5 are
/// kinds of an earlier version that counted things this game has no part for (enemies, bosses, gas tanks,
/// headshots): saved sets holding them still load, but they are never drawn and a loaded one is replaced.
/// New kinds go at the end.
/// </summary>
public enum DailyMissionType
{
    RetiredEnemies = 0,
    RetiredBosses = 1,
    /// <summary>Levels won (Sluvia, WaterRush, WaterPipe, WaterDraw).</summary>
    WinLevels = 2,
    RetiredGasTanks = 3,
    /// <summary>Whole minutes spent playing a level (not paused, the window in front).</summary>
    PlayMinutes = 4,
    RetiredHeadshots = 5,
    /// <summary>Pins pulled all the way out.</summary>
    PullPins = 6,
    /// <summary>Levels won at the first try: not after a loss or a replay of the same level.</summary>
    WinFirstTry = 7,
    /// <summary>Fires put out with water.</summary>
    PutOutFires = 8,
}

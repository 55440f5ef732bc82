/*
 * Hands out the mission list held in the player record, so edits to it reach the record; null
 * without one.
 */
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>Today's three missions.</summary>
public sealed class DailyMissionManager : SceneSingleton<DailyMissionManager>
{
    public void OnStart() { wasInit = true; }

    public List<DailyMission>? GetSaveData() => GetGameData.DailyMissions;

    public void OnIncreaseCurrentAmountDailyMission(DailyMissionType type, int amount) { }
}

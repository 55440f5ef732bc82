using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>Today's three missions.</summary>
public sealed class DailyMissionManager : SceneSingleton<DailyMissionManager>
{
    public void OnStart() { Started = true; }

    public List<DailyMission>? GetSaveData() => Game.Record?.DailyMissions;

    public void Advance(DailyMissionType type, int amount) { }
}

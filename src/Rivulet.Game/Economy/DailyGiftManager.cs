using Rivulet.Engine;

namespace Rivulet.Game.Economy;

/// <summary>The daily gift calendar.</summary>
public sealed class DailyGiftManager : SceneSingleton<DailyGiftManager>
{
    public void OnStart() { Started = true; }

    public DailyGiftRecord? GetSaveData() => Game.Record?.DailyGiftData;
}

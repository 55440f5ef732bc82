/*
 * Passes on the gift calendar held in the player record, null without a record.
 */
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The daily gift calendar.</summary>
public sealed class DailyGiftManager : SceneSingleton<DailyGiftManager>
{
    public void OnStart() { wasInit = true; }

    public DailyGiftData? GetSaveData() => GetGameData.DailyGiftData;
}

using Rivulet.Engine;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>
/// WaterFish's controller. The mode has no win and no loss: its one level is the aquarium column, and the
/// controller passes advert rewards to the aquarium that asked for one.
/// </summary>
public sealed class WaterFishController : ModeController
{
    /// <summary>The rewarded advert that pays an aquarium's collection at once.</summary>
    public const int AdvertReward = 60;

    public WaterFishController() : base(GameMode.WaterFish) { }

    /// <summary>The aquarium waiting for its advert to pay.</summary>
    public int RewardAquariumIndex = -1;

    public AquariumColumn? Column => CurrentLevel as AquariumColumn;

    /// <summary>An aquarium's advert button: the advert is asked for; if it pays, that aquarium collects.</summary>
    public void RequestAdvertCollect(int index)
    {
        RewardAquariumIndex = index;
        if (Game.UI is { } ui) ui.Adverts.RequestReward(AdvertReward, OnAdvertPaid);
    }

    /// <summary>The advert paid: the aquarium that asked collects, and the record is saved.</summary>
    public void OnAdvertPaid()
    {
        if (Column is { } column && column.CollectByAdvert(RewardAquariumIndex)) Game.Records?.Save();
    }

    public override void ClearLevel()
    {
        if (CurrentLevel != null) Log.Info("Clear Water Fish");
        base.ClearLevel();
    }
}

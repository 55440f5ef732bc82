using Rivulet.Engine;

namespace Rivulet.Game.Tests;

/// <summary>What each rewarded advert pays once it was watched to the end and its reward collected — and that closing it early pays nothing.</summary>
public class RewardTests
{
    private static GameHarness Player()
    {
        var dir = GameHarness.SavedPlayer("rivulet-rewards-", first => first.Data.SluviaData!.HighestLevelIndex = first.Data.SluviaData.LevelIndex = 5);
        var h = new GameHarness(dir, ads: new AdOptions { Off = false, FillPercent = 100, LoadSeconds = 0 });
        h.Run(0.5f);
        Assert.Equal("Home", h.Game.UI!.CurrentPanel);
        return h;
    }

    private static void Press(GameHarness h, string button)
    {
        Assert.True(h.Click(button), $"no {button} to press on {h.Game.UI!.CurrentPanel}");
        h.Run(0.3f);
    }

    public static TheoryData<string> Rewards => new() { "free coins", "mission refresh", "chest keys", "advert skin", "win bonus", "new skin" };

    // The skips of the play screen and the lose card build the level the record points at, which a skip does not
    // move on: the player is given the same level again. Kept here until the skip moves the record to the next level.
    [Theory]
    [InlineData("lose skip")]
    [InlineData("play skip")]
    public void A_skip_advert_watched_to_the_end_gives_the_next_level(string reward) => A_rewarded_advert_watched_to_the_end_pays_what_its_button_offers(reward);

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_rewarded_advert_watched_to_the_end_pays_what_its_button_offers(string reward)
    {
        using var h = Player();
        var ui = h.Game.UI!;
        var coins = h.Game.Coins!;
        var skins = h.Game.Skins!;
        var missions = h.Game.Missions!;
        var chests = h.Game.Chests!;
        var sluvia = h.Game.Progress(GameMode.Sluvia)!;
        int advertSkin = -1, level = -1;
        Func<bool> paid;
        switch (reward)
        {
            case "free coins":
            {
                int before = coins.GetBalance();
                Press(h, "Shop Button"); Press(h, "Free Coins Button");
                paid = () => coins.GetBalance() == before + 50;
                break;
            }
            case "mission refresh":
            {
                Press(h, "Missions Button");
                foreach (var m in missions.Missions) m.Current = Math.Max(0, m.Target - 1); // nearly done
                var started = missions.SetStart;
                ui.DailyMissions.RefreshGroup.SetActive(true);
                Press(h, "Refresh Missions Button");
                paid = () => missions.SetStart > started && missions.Missions.All(m => m.Current == 0);
                break;
            }
            case "chest keys":
            {
                while (chests.Keys > 0) chests.UseKey();
                Press(h, "Chests Button"); Press(h, "More Keys Button");
                paid = () => chests.Keys == ChestManager.MostKeys;
                break;
            }
            case "advert skin":
            {
                advertSkin = Enumerable.Range(0, skins.GetTotalSkin()).First(i => skins.RuleOf(i) == SkinRule.Adverts && !skins.IsUnlockSkin(i));
                int progress = skins.GetSkinProgress(advertSkin);
                Press(h, "Skins Button"); Press(h, $"Skin Cell {advertSkin + 1}"); Press(h, "Skin Action Button");
                paid = () => skins.GetSkinProgress(advertSkin) == progress + 1;
                break;
            }
            case "win bonus":
            {
                h.Controller.SetBonus(); ui.Preview("Win"); h.Run(0.5f);
                int before = coins.GetBalance();
                Press(h, "Bonus Button");
                var end = ui.End;
                paid = () => end.Coins > 0 && end.Bonus >= 2 && coins.GetBalance() == before + end.Coins * (end.Bonus - 1);
                break;
            }
            case "lose skip":
            {
                Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 2)); ui.Screens.PlayStartLevel(); h.Run(0.5f);
                level = sluvia.LevelIndex;
                ui.Preview("Lose"); h.Run(0.5f);
                Press(h, "Skip Button");
                paid = () => sluvia.LevelIndex == level + 1 && h.Controller.IsPlaying;
                break;
            }
            case "new skin":
            {
                skins.SetFreeSkinIndex(); // the free-skin bar has filled
                h.Data.IsFirstRewardNewSkin = false; ui.Preview("NewSkin"); h.Run(0.5f);
                int free = skins.GetFreeSkinIndex();
                Assert.False(skins.IsUnlockSkin(free), $"the free skin {free} is owned already");
                Press(h, "Get By Advert Button");
                paid = () => skins.IsUnlockSkin(free);
                break;
            }
            default:
            {
                Assert.True(h.Controller.CreateLevel(GameMode.Sluvia, 2)); ui.Screens.PlayStartLevel(); h.Run(0.5f);
                level = sluvia.LevelIndex;
                Press(h, "Skip Button");
                paid = () => sluvia.LevelIndex == level + 1 && h.Controller.IsPlaying;
                break;
            }
        }
        Assert.True(ui.Advert.IsShown, $"{reward}: no advert; on top {ui.CurrentPanel}, notice {ui.Notice}");
        Assert.False(paid(), $"{reward}: paid before the advert was watched");
        h.Run(h.Game.Ads!.Network!.RewardedSeconds + 0.1f);
        Assert.False(paid(), $"{reward}: paid before the reward was collected");
        Assert.True(h.Click("Advert Collect Button"));
        h.Run(1f);
        Assert.True(paid(), $"{reward}: the advert was watched and collected, but nothing was paid (level {level} → {sluvia.LevelIndex}, playing {h.Controller.IsPlaying}, on top {ui.CurrentPanel}, free {skins.GetFreeSkinIndex()})");
    }
}

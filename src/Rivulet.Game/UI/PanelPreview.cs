/*
 * Opens a panel by name with sample content, mostly by the same Setup and Show calls as in play.
 * Several cases first write their samples into the game state's own objects (gifts, missions,
 * skins, the record), so a preview changes the running game's data. A name without a case of its
 * own is looked up among the manager's panels by ScreenName.
 */
using Rivulet.Engine;

namespace Rivulet.Game.UI;

/// <summary>A panel opened by its screen name with sample content (--panel), to look at it without playing to it.</summary>
public static class PanelPreview
{
    /// <summary>Opens a panel by its screen name with sample content (--panel, for looking at it).</summary>
    public static void Open(UIManager ui, string name)
    {
        var game = GameState.Of(ui.Scene);
        Log.Info($"panel preview: {name}");
        switch (name)
        {
            case "Win" or "Lose":
                // LevelIndex counts from 0 and Level from 1, so 2 and 3 are the same level. The
                // two names differ only in IsWin.
                var end = new LevelEnd { Mode = ModeRegistry.Main.Mode, LevelIndex = 2, Level = 3, IsWin = name == "Win", LevelResult = LevelResult.One };
                ui.LastLevelEnd = end;
                ui.End.Setup(end);
                ui.End.Show();
                break;
            case "SelectLevel": ui.LevelSelect.Setup(ModeRegistry.Main.Mode); ui.LevelSelect.Show(); break;
            case "NewSkin": ui.NewSkin.Setup(); ui.NewSkin.Show(); break;
            case "RewardSkin": ui.RewardSkin.Setup(1, game.Skins?.GetSkin(1)); ui.RewardSkin.Show(); break;
            case "Notice": ui.Notices.Show("OPS!!", "FINISH LEVEL 10 TO UNLOCK"); break;
            case "Chest":
                // Three keys, two of them used.
                game.Chests?.FillKeys();
                ui.Chest.Setup();
                ui.Chest.Show();
                ui.Chest.OpenAtOnce(0);
                ui.Chest.OpenAtOnce(4);
                break;
            case "DailyGift":
                // Two days claimed; today is the third, a skin day.
                if (game.Gifts?.Data is { WasRewards: { Count: 7 } days } gifts) { gifts.DayIndex = 2; days[0] = days[1] = true; }
                // The sample is written before Show, which refreshes the panel. If the data has
                // not exactly seven days, the calendar opens with what it holds.
                ui.DailyGift.Show();
                break;
            case "DailyMission":
                // One mission on its way, one done and waiting, one claimed.
                if (game.Missions is { Missions.Count: 3 } missions)
                {
                    // The pattern above asks for exactly three missions, so indices 0 to 2 exist.
                    // These are the live missions, not copies made here.
                    var m = missions.Missions;
                    m[0].Current = m[0].Target / 3;
                    m[1].Current = m[1].Target;
                    m[2].Current = m[2].Target;
                    m[2].WasClaimed = true;
                }
                ui.DailyMissions.Show();
                break;
            case "ShopSkin":
                // Skins and percentage are set before Show so that its refresh can pick them up.
                if (game.Skins is { } skins) { skins.UnlockSkin(3); skins.UnlockSkin(5); skins.SetCurrentSkinIndex(1); }
                if (game.Record is { } record) record.NewSkinPercent = 0.4f;
                ui.SkinShop.Show();
                break;
            case "ComingSoon": ui.Notices.ComingSoon(); break;
            case "Interstitial" or "Rewarded":
                // Both formats share this call: Rewarded takes sample 1, Interstitial sample 0.
                // The callback only logs how the advert closed, so no reward is given.
                ui.Advert.Open(name == "Rewarded" ? AdFormat.Rewarded : AdFormat.Interstitial, DesktopAdNetwork.Samples[name == "Rewarded" ? 1 : 0],
                    name == "Rewarded" ? 10f : 5f, watched => Log.Info($"panel preview: advert closed ({(watched ? "watched" : "early")})"));
                break;
            case "HouseAd" or "HouseAd2" or "HouseAd3":
                if (game.HouseAds is { } house)
                {
                    // The eighth character picks the game: "HouseAd" has seven letters and takes
                    // index 0, "HouseAd2" gives '2' - '1' = 1 and "HouseAd3" gives 2.
                    ui.HouseAd.Setup(house.Games[name.Length > 7 ? name[7] - '1' : 0]);
                    ui.HouseAd.Show();
                }
                break;
            default:
                // The match is exact, including case, and the panel is shown without any Setup. An
                // unknown name opens nothing and logs the names that would work.
                if (ui.Panels.FirstOrDefault(p => p.ScreenName == name) is { } panel) panel.Show();
                else Log.Warn($"panel preview: no panel named {name} (try {string.Join(", ", ui.Panels.Select(p => p.ScreenName))})");
                break;
        }
    }
}

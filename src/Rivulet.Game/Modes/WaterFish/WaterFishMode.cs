using System.Globalization;
using Rivulet.Engine;

namespace Rivulet.Game.Modes.WaterFish;

/// <summary>Build up a column of aquariums with coins; built ones pay coins back over time.</summary>
public static class WaterFishMode
{
    public static readonly ModeDefinition Definition = new FishDefinition
    {
        Mode = GameMode.WaterFish,
        LevelPath = "WaterFish/Levels/Level ({0})",
        NewController = () => new WaterFishController(),
        RegisterPrefabs = WaterFishPrefabs.Register,
        SingleLevel = true,
        WinPays = false,
        Hud = new HudButtons { Replay = false, Skip = SkipRule.Never, HeaderCoins = true, TestWin = false, Caption = "AQUARIUM" },
        Title = "AQUARIUM",
        Color = Color.FromBytes(0x3C, 0xB3, 0x71),
        Card = ("fish", "button_green"),
        CardEvent = "BUILD_CLICK_HOME",
        Background = "bg_waterfish",
    };

    private sealed class FishDefinition : ModeDefinition
    {
        /// <summary>No level count: the dot says the aquariums wait to be seen for the first time.</summary>
        public override CardState? CardFor(GameState game)
        {
            var levels = game.Catalogue(Mode);
            bool open = levels == null || levels.IsUnlocked();
            bool dot = open && game.Record?.WaterFishDataSave?.Aquariums is not { Count: > 0 };
            return new CardState(open, dot, open ? "" : string.Format(CultureInfo.InvariantCulture, ModeCard.UnlockFormat, levels?.UnlockRequirement() ?? 0));
        }
    }
}

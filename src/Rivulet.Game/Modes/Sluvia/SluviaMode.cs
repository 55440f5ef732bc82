/*
 * Describes the classic mode as data: ModeRegistry lists the definition, and its factory delegate
 * makes a new SluviaController on each call.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Modes.Sluvia;

/// <summary>The classic mode: pull pins so the right water fills every tank. It is the main mode.</summary>
public static class SluviaMode
{
    /// <summary>
    /// ModeRegistry finds the main mode with Single, so IsMain must be set in exactly one listed
    /// definition or its initialisation throws. Hints must stay in ascending order, because HintFor
    /// keeps the last page that matches: level index 2 shows the page from 1.
    /// </summary>
    public static readonly ModeDefinition Definition = new()
    {
        Mode = GameMode.Sluvia,
        LevelPath = "Sluvia/Levels/Level ({0})",
        NewController = () => new SluviaController(),
        RegisterPrefabs = SluviaPrefabs.Register,
        IsMain = true,
        AlwaysOpen = true,
        RandomPastEnd = true,
        CountsWater = true,
        Hud = new HudButtons { Skip = SkipRule.Always },
        Hints =
        [
            new(0, "Swipe a pin along its ring to pull it out,\nor just tap it.\nThe water falls where the pin was."),
            new(1, "Each tank wants water of its own colour.\nA pin that bumps into another jams:\nfree the one in its way first."),
            new(3, "Keep black water and acid out of the tanks.\nThey spoil clean water they touch."),
        ],
        Title = "CLASSIC",
        Color = Color.FromBytes(0x3C, 0xB3, 0x71),
        Background = "bg_sluvia",
    };
}

/*
 * Gives code that works across modes one place to turn a GameMode into that mode's live objects,
 * typed as the shared Base classes. The lookups read the mode's singleton at each call instead of
 * keeping it, so callers must expect null and should not assume an earlier result still holds.
 * TotalLevel builds on the level manager lookup, while LevelEventName only formats text and needs
 * no live object.
 */
using Rivulet.Engine;

namespace Rivulet.Game;

/// <summary>The five modes side by side: their level managers, controllers and event names.</summary>
public static class ModeCatalogue
{
    /// <summary>The modes in start order.</summary>
    public static readonly GameMode[] Modes = [GameMode.Sluvia, GameMode.WaterRush, GameMode.WaterPipe, GameMode.WaterDraw, GameMode.WaterFish];

    public static Base.LevelManager? LevelManager(GameMode mode) => mode switch
    {
        GameMode.Sluvia => Sluvia.LevelManager.instance,
        GameMode.WaterRush => WaterRush.LevelManager.instance,
        GameMode.WaterPipe => WaterPipe.LevelManager.instance,
        GameMode.WaterDraw => WaterDraw.LevelManager.instance,
        GameMode.WaterFish => WaterFish.LevelManager.instance,
        _ => null,
    };

    public static Base.GameplayController? Controller(GameMode mode) => mode switch
    {
        GameMode.Sluvia => Sluvia.GameplayController.instance,
        GameMode.WaterRush => WaterRush.GameplayController.instance,
        GameMode.WaterPipe => WaterPipe.GameplayController.instance,
        GameMode.WaterDraw => WaterDraw.GameplayController.instance,
        GameMode.WaterFish => WaterFish.GameplayController.instance,
        _ => null,
    };

    /// <summary>
    /// With no manager the count is 0, so a caller cannot tell that case from an empty catalogue.
    /// </summary>
    public static int TotalLevel(GameMode mode) => LevelManager(mode)?.GetTotalLevel() ?? 0;

    /// <summary>The analytics event of creating level <paramref name="levelIndex"/>.</summary>
    public static string LevelEventName(GameMode mode, int levelIndex, bool random)
    {
        // Sluvia events carry no mode prefix; the other modes put their name and an underscore in
        // front.
        var prefix = mode == GameMode.Sluvia ? "" : mode + "_";
        // The index counts from 0 but the event from 1: index 4 in WaterPipe gives
        // "WaterPipe_Level_005", or "WaterPipe_Level_Random005" when random.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, random ? "{0}Level_Random{1:000}" : "{0}Level_{1:000}", prefix, levelIndex + 1);
    }
}

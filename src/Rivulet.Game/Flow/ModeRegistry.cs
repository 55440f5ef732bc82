using System.Globalization;

namespace Rivulet.Game.Flow;

/// <summary>What makes a mode: where its levels are and which controller plays them.</summary>
/// <param name="LevelPath">Resource path of a level, "{0}" taking the level number (index + 1).</param>
public sealed record ModeDefinition(GameMode Mode, string LevelPath, Func<ModeController> NewController);

/// <summary>The five modes, each registered from its own folder, in start order.</summary>
public static class ModeRegistry
{
    public static readonly IReadOnlyList<ModeDefinition> All =
    [
        SluviaMode.Definition,
        WaterRushMode.Definition,
        Rivulet.Game.Modes.WaterPipe.WaterPipeMode.Definition,
        WaterDrawMode.Definition,
        WaterFishMode.Definition,
    ];

    /// <summary>The modes in start order.</summary>
    public static IEnumerable<GameMode> Modes => All.Select(d => d.Mode);

    /// <summary>The analytics event of creating level <paramref name="levelIndex"/>.</summary>
    public static string LevelEventName(GameMode mode, int levelIndex, bool random)
    {
        var prefix = mode == GameMode.Sluvia ? "" : mode + "_";
        return string.Format(CultureInfo.InvariantCulture, random ? "{0}Level_Random{1:000}" : "{0}Level_{1:000}", prefix, levelIndex + 1);
    }
}

using System.Globalization;

namespace Rivulet.Game.Flow;

/// <summary>The modes, each defined in its own folder (<c>Modes/&lt;Mode&gt;/</c>), in start order. Adding a mode is adding its line here.</summary>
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

    private static readonly ModeDefinition?[] _byMode = ByMode();

    private static ModeDefinition?[] ByMode()
    {
        var table = new ModeDefinition?[All.Max(d => (int)d.Mode) + 1];
        foreach (var d in All) table[(int)d.Mode] = d;
        return table;
    }

    /// <summary>The modes in start order.</summary>
    public static IEnumerable<GameMode> Modes => All.Select(d => d.Mode);

    /// <summary>The main mode (see <see cref="ModeDefinition.IsMain"/>).</summary>
    public static ModeDefinition Main { get; } = All.Single(d => d.IsMain);

    /// <summary>The definition of <paramref name="mode"/>; null for None.</summary>
    public static ModeDefinition? Of(GameMode mode) => (uint)mode < (uint)_byMode.Length ? _byMode[(int)mode] : null;

    /// <summary>The analytics event of creating level <paramref name="levelIndex"/>.</summary>
    public static string LevelEventName(GameMode mode, int levelIndex, bool random)
        => string.Format(CultureInfo.InvariantCulture, random ? "{0}Level_Random{1:000}" : "{0}Level_{1:000}", Of(mode)?.EventPrefix ?? mode + "_", levelIndex + 1);
}

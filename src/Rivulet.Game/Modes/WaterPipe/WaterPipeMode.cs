/*
 * Ties the pipe mode's level path, controller factory and prefab registration to its title and
 * artwork in one shared definition.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>Turn pipe pieces until the water has a road.</summary>
public static class WaterPipeMode
{
    /// <summary>
    /// Creating this registers no prefabs: that waits until RegisterPrefabs is invoked, and each
    /// NewController call builds a fresh controller.
    /// </summary>
    public static readonly ModeDefinition Definition = new()
    {
        Mode = GameMode.WaterPipe,
        LevelPath = "WaterPipe/Levels/Level ({0})",
        NewController = () => new PipeController(),
        RegisterPrefabs = PipePrefabs.Register,
        Title = "CONNECT PIPE",
        Color = Color.FromBytes(0x29, 0x90, 0xF5),
        Card = ("pipe", "button_blue"),
        Background = "bg_waterpipe",
    };
}

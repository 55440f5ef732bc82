/*
 * Describes WaterDraw to the game as one static definition, whose delegates register the prefabs,
 * make the controller and read the ink gauge when called.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>Draw lines for the water to run along.</summary>
public static class WaterDrawMode
{
    /// <summary>
    /// The gauge reads 1 when the scene's singletons hold no LineDrawing.
    /// </summary>
    public static readonly ModeDefinition Definition = new()
    {
        Mode = GameMode.WaterDraw,
        LevelPath = "WaterDraw/Levels/Level ({0})",
        NewController = () => new WaterDrawController(),
        RegisterPrefabs = WaterDrawPrefabs.Register,
        CountsWater = true,
        Gauge = ("INK", game => game.Scene.Singletons.Get<LineDrawing>()?.InkLeft ?? 1f),
        Title = "DRAW QUEST",
        Color = Color.FromBytes(0xE8, 0x5D, 0x9A),
        Card = ("icon_hint", "button_pink"),
        Background = "bg_waterdraw",
    };
}

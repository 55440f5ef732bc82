/*
 * Ties the mode to its level path pattern, controller factory, prefab registration and the title,
 * colour and art that present it; the factory makes a new controller on each call.
 */
using Rivulet.Engine;

namespace Rivulet.Game.Modes.WaterRush;

/// <summary>Dig through sand with the finger to lead the water home.</summary>
public static class WaterRushMode
{
    public static readonly ModeDefinition Definition = new()
    {
        Mode = GameMode.WaterRush,
        LevelPath = "WaterRush/Levels/Level ({0})",
        NewController = () => new WaterRushController(),
        RegisterPrefabs = WaterRushPrefabs.Register,
        CountsWater = true,
        Title = "FIRE RESCUE",
        Color = Color.FromBytes(0xF2, 0x8C, 0x28),
        Card = ("flame", "button_orange"),
        Background = "bg_waterrush",
    };
}

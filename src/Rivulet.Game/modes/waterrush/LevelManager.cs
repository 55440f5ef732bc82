namespace Rivulet.Game.WaterRush;

/// <summary>The WaterRush catalogue: "WaterRush/Levels/Level (n).json", n from 1.</summary>
public sealed class LevelManager : Base.LevelManager
{
    public static LevelManager? instance => Rivulet.Engine.Singleton<LevelManager>.Instance;
    public override GameMode Mode => GameMode.WaterRush;
    public override string PathFormat => "WaterRush/Levels/Level ({0})";
}

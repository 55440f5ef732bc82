namespace Rivulet.Game.WaterDraw;

/// <summary>The WaterDraw catalogue: "WaterDraw/Levels/Level (n).json", n from 1.</summary>
public sealed class LevelManager : Base.LevelManager
{
    public static LevelManager? instance => Rivulet.Engine.Singleton<LevelManager>.Instance;
    public override GameMode Mode => GameMode.WaterDraw;
    public override string PathFormat => "WaterDraw/Levels/Level ({0})";
}

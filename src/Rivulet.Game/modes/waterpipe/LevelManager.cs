namespace Rivulet.Game.WaterPipe;

/// <summary>The WaterPipe catalogue: "WaterPipe/Levels/Level (n).json", n from 1.</summary>
public sealed class LevelManager : Base.LevelManager
{
    public static LevelManager? instance => Rivulet.Engine.Singleton<LevelManager>.Instance;
    public override GameMode Mode => GameMode.WaterPipe;
    public override string PathFormat => "WaterPipe/Levels/Level ({0})";
}

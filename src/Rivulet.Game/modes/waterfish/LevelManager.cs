namespace Rivulet.Game.WaterFish;

/// <summary>The WaterFish catalogue: "WaterFish/Levels/Level (n).json", n from 1.</summary>
public sealed class LevelManager : Base.LevelManager
{
    public static LevelManager? instance => Rivulet.Engine.Singleton<LevelManager>.Instance;
    public override GameMode Mode => GameMode.WaterFish;
    public override string PathFormat => "WaterFish/Levels/Level ({0})";
}

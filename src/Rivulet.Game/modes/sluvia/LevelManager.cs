namespace Rivulet.Game.Sluvia;

/// <summary>The Sluvia catalogue: "Sluvia/Levels/Level (n).json", n from 1.</summary>
public sealed class LevelManager : Base.LevelManager
{
    public static LevelManager? instance => Rivulet.Engine.Singleton<LevelManager>.Instance;
    public override GameMode Mode => GameMode.Sluvia;
    public override string PathFormat => "Sluvia/Levels/Level ({0})";
}

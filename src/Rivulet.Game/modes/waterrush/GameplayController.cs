namespace Rivulet.Game.WaterRush;

public sealed class GameplayController : Base.GameplayController
{
    public static GameplayController? instance => Rivulet.Engine.Singleton<GameplayController>.Instance;
    public override GameMode Mode => GameMode.WaterRush;
    public override Base.LevelManager? Levels => LevelManager.instance;
}

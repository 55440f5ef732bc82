/*
 * Supplies WaterDraw's mode value and level catalogue to the shared gameplay controller, whose
 * behaviour it leaves unchanged.
 */
namespace Rivulet.Game.WaterDraw;

public sealed class GameplayController : Base.GameplayController
{
    public static GameplayController? instance => Rivulet.Engine.Singleton<GameplayController>.Instance;
    public override GameMode Mode => GameMode.WaterDraw;
    public override Base.LevelManager? Levels => LevelManager.instance;
}

/*
 * Ties the shared gameplay controller to WaterRush and runs the digging tool along with the level.
 * OnStart prepares the tool but leaves it disabled, CreateLevel enables it and ClearLevel disables
 * it again. Without a tool instance these steps are skipped.
 */
namespace Rivulet.Game.WaterRush;

public sealed class GameplayController : Base.GameplayController
{
    public static GameplayController? instance => Rivulet.Engine.Singleton<GameplayController>.Instance;
    public override GameMode Mode => GameMode.WaterRush;
    public override Base.LevelManager? Levels => LevelManager.instance;

    public override void OnStart()
    {
        base.OnStart();
        if (MyD2DDragToDig.instance is { } dig) { dig.OnStart(); dig.Enabled = false; }
    }

    /// <summary>WaterRush is the mode that digs: the finger carves sand while its level is up.</summary>
    public override bool CreateLevel(int levelIndex)
    {
        bool built = base.CreateLevel(levelIndex);
        // Waits for a successful build; a failed one does not touch the tool.
        if (built && MyD2DDragToDig.instance is { } dig) { dig.Enabled = true; dig.OnCreateLevel(); }
        return built;
    }

    public override void ClearLevel()
    {
        // Digging stops before the base class clears the level.
        if (MyD2DDragToDig.instance is { } dig) { dig.Enabled = false; dig.OnClearLevel(); }
        base.ClearLevel();
    }
}

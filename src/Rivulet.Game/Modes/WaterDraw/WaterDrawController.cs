namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>WaterDraw's controller: line drawing is on while its level is up, and the water waits until the player has drawn.</summary>
public sealed class WaterDrawController : ModeController, IDrawingGate
{
    public WaterDrawController() : base(GameMode.WaterDraw) { }

    /// <summary>Set when the first stroke of the level is finished; sources and held ground wait for it.</summary>
    public bool PlayerHasDrawn { get; set; }

    /// <summary>The mode's line drawing (made with the controller, off outside its levels).</summary>
    public LineDrawing? Drawing { get; private set; }

    public override void OnStart()
    {
        base.OnStart();
        if (Drawing == null)
        {
            var o = Scene.CreateObject("Line Drawing", SceneObject);
            Drawing = o.AddComponent<LineDrawing>();
        }
        Drawing.OnClearLevel();
    }

    public override bool CreateLevel(int levelIndex)
    {
        PlayerHasDrawn = false;
        bool built = base.CreateLevel(levelIndex);
        if (built) Drawing?.OnCreateLevel(CurrentLevel as WaterDrawLevel);
        return built;
    }

    public override void ClearLevel()
    {
        Drawing?.OnClearLevel();
        base.ClearLevel();
    }
}

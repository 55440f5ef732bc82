using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>
/// A built WaterDraw level: its drawing rules (ink, what a stroke does where it meets something, where none
/// may start), its pots, and the hint hand that draws the way until the player first presses — and draws it
/// again while the player has drawn nothing for <see cref="HintAgainAfter"/> seconds, for the water waits
/// on a stroke. Combines the pots into a win (every pot full) or a loss (the first pot spoilt), and loses
/// when the water has come to rest short of the pots, strokes that still move counted as pieces that may
/// yet set it going.
/// </summary>
public sealed class WaterDrawLevel : Level
{
    [ContentRange(0.1, 1000)] public float InkLimit = 10f;
    public StrokeOverlap Overlap = StrokeOverlap.FollowEdge;
    public StrokeCollider StrokeCollider = StrokeCollider.Thick;
    /// <summary>Strokes stay where they are drawn.</summary>
    public bool StaticStrokes;
    public string[] NoDrawTags = [LineDrawing.DefaultNoDrawTag];
    [ContentRange(0, 2)] public float StartWidth = 0.32f;
    [ContentRange(0, 2)] public float EndWidth = 0.22f;

    public SceneObject? PotsParent;
    /// <summary>The hint shown until the first press, when <see cref="IsTutorial"/> is set.</summary>
    public SceneObject? Tutorial;
    public bool IsTutorial;
    /// <summary>Seconds of play with nothing drawn after which the hint shows again.</summary>
    [ContentRange(1, 600)] public float HintAgainAfter = 6f;
    public readonly List<Pot> Pots = new();

    [NonSerialized] public StuckWater? Stuck;
    private float _idle;
    private LineDrawing? _drawing;

    private WaterDrawController? Mode => Game.Mode<WaterDrawController>(GameMode.WaterDraw);

    protected override void SetUp()
    {
        Pots.Clear();
        var parent = PotsParent ?? LevelRoot ?? SceneObject;
        foreach (var pot in parent.GetComponentsInChildren<Pot>(true))
        {
            pot.OnCreate(this);
            Pots.Add(pot);
        }
        _drawing = Mode?.Drawing;
        if (_drawing != null) { _drawing.StrokeEnded -= OnStrokeEnded; _drawing.StrokeEnded += OnStrokeEnded; }
        WatchWater();
        _idle = 0;
        if (Tutorial != null) Tutorial.SetActive(IsTutorial);
    }

    /// <summary>Watches the water afresh: the strokes now drawn are the pieces that may still move it.</summary>
    private void WatchWater()
    {
        var pieces = new List<IPlayerPiece>((LevelRoot ?? SceneObject).GetComponentsInChildren<IPlayerPiece>(true));
        if (_drawing != null) pieces.AddRange(_drawing.Strokes);
        Stuck = new StuckWater(Scene.Physics, Sources, pieces);
    }

    private void OnStrokeEnded(Stroke? stroke) { if (IsCurrent) WatchWater(); }

    private bool IsCurrent => Mode is { CurrentLevel: var level } && level == this;

    public override void OnClear()
    {
        base.OnClear();
        if (_drawing != null) _drawing.StrokeEnded -= OnStrokeEnded;
        _drawing = null;
        Pots.Clear();
        Stuck = null;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Stuck == null || Game.Controller is not { IsInPlay: true, CurrentMode: GameMode.WaterDraw } || !IsCurrent) return;
        if (_drawing is { IsDrawing: true }) { WatchWater(); return; } // a stroke under way may yet change everything
        if (Stuck.Step(Time.FixedDeltaTime)) Mode!.Lose(LossReason.MissedThePots);
    }

    protected override void LateUpdate()
    {
        if (IsTutorial && Scene.Input.PointerPressed) HideHint();
        if (Tutorial == null || Game.Controller is not { IsInPlay: true } || Mode is not { PlayerHasDrawn: false }) return;
        if (_drawing is { IsDrawing: true } || Scene.Input.PointerHeld) { _idle = 0; return; }
        _idle += Time.DeltaTime;
        if (_idle >= HintAgainAfter && !IsTutorial) ShowHint();
    }

    public void ShowHint()
    {
        IsTutorial = true;
        Tutorial?.SetActive(true);
    }

    /// <summary>The first press anywhere ends the hint.</summary>
    public void HideHint()
    {
        Tutorial?.SetActive(false);
        IsTutorial = false;
        _idle = 0;
    }

    public override void OnWaterDestroy(WaterDrop drop)
    {
        foreach (var p in Pots) p.OnWaterLost(drop);
    }

    /// <summary>A pot has settled: the first spoilt pot loses the level, all full win it.</summary>
    public void CheckPots()
    {
        var gc = Game.Controller;
        var mode = Mode;
        if (gc == null || mode == null || gc.IsEnding || !gc.IsPlaying || !IsCurrent) return;
        bool allFull = Pots.Count > 0;
        foreach (var p in Pots)
        {
            if (p.IsSpoilt) { mode.Lose(LossReason.PotSpoilt); return; }
            allFull &= p.IsFull;
        }
        if (allFull) mode.Win();
    }
}

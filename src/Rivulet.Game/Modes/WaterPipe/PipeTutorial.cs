using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>
/// The guided first level: a pointing hand shows one pipe at a time and every other pipe is held still until
/// that one has been turned; after the last step the hand moves to the source. Any turn of the shown pipe
/// moves the lesson on (whether it was the right turn is for the water to say).
/// </summary>
public sealed class PipeTutorial
{
    private readonly PipeLevel _level;
    private readonly List<PipeTutorialStep> _steps;
    private SceneObject? _hand;
    private TextRenderer? _text;

    /// <summary>What the lesson says above the board: while a pipe is shown, then once the road is ready.</summary>
    public string TurnHint = "Tap the pipe to turn it", OpenHint = "Now tap the valve!";

    public PipeTutorial(PipeLevel level, List<PipeTutorialStep> steps)
    {
        _level = level;
        _steps = steps;
    }

    public int CurrentStep { get; private set; }
    public bool IsDone => CurrentStep >= _steps.Count;

    public void Begin()
    {
        CurrentStep = 0;
        Show();
    }

    /// <summary>A piece finished a turn the player gave it.</summary>
    public void OnTurned(PipeState piece)
    {
        if (IsDone) return;
        var step = _steps[CurrentStep];
        if (step.X != piece.X || step.Y != piece.Y) return;
        if (step.Turn >= 0)
        {
            int positions = PipeShapes.DistinctTurns(piece.Kind);
            if (((piece.Turn - step.Turn) % positions + positions) % positions != 0) return;
        }
        CurrentStep++;
        Show();
    }

    public void OnSourceOpened()
    {
        if (!IsDone) return;
        _hand?.SetActive(false);
        _text?.SceneObject.SetActive(false);
    }

    /// <summary>The words shown now, or null.</summary>
    public string? Hint => _text is { SceneObject.ActiveSelf: true } t ? t.Text : null;

    private void Say(string text)
    {
        if (_text == null)
        {
            var o = _level.Scene.CreateObject("Tutorial Text", _level.SceneObject);
            var top = _level.CellCentre(0, _level.Height - 1).Y + _level.CellSize * 0.5f + _level.BoardMargin + 0.7f;
            o.Transform.Position = new Vector3(_level.CellCentre((_level.Width - 1) * 0.5f, 0).X, top, 0);
            _text = o.AddComponent<TextRenderer>(t =>
            {
                t.FontSize = 0.62f; t.Bold = true; t.SortingOrder = 71; t.MaxWidth = _level.Width * _level.CellSize + 1f;
                t.Color = Color.White; t.OutlineColor = new Color(0.17f, 0.23f, 0.36f);
            });
        }
        _text.Text = text;
        _text.SceneObject.SetActive(true);
    }

    private void Show()
    {
        if (_hand != null) _level.Scene.Destroy(_hand);
        _hand = null;
        Vector2 at;
        if (!IsDone)
        {
            var step = _steps[CurrentStep];
            _level.LockAllBut(step.X, step.Y);
            at = _level.CellCentre(step.X, step.Y);
            Say(TurnHint);
        }
        else
        {
            // Now the source. A last step that names its turn has put its pipe right, so every pipe is held
            // still (a stray tap must not break the road the hand now says to open); one that takes any turn
            // leaves its pipe free, for the water to say whether it was right.
            var last = _steps[^1];
            if (last.Turn >= 0) _level.LockAll();
            else _level.LockAllBut(last.X, last.Y);
            var source = _level.Network?.Sources.FirstOrDefault();
            if (source == null) return;
            at = _level.CellCentre(source.X, source.Y);
            Say(OpenHint);
        }
        _hand = _level.Scene.CreateObject("Tutorial Hand", _level.SceneObject);
        _hand.Transform.Position = new Vector3(at + new Vector2(0.35f, -0.45f), 0);
        _hand.AddComponent<SpriteRenderer>(r => { r.SpriteId = "hand"; r.Size = new Vector2(1.1f, 1.35f); r.SortingOrder = 70; });
        _hand.AddComponent<HintHand>();
    }

    /// <summary>The hand's position, or null when none is shown.</summary>
    public Vector2? HandAt => _hand is { ActiveSelf: true } h ? h.Transform.Position.XY() : null;
}

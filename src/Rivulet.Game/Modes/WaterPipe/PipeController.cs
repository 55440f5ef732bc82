using System.Collections.Immutable;
using Rivulet.Engine;

namespace Rivulet.Game.Modes.WaterPipe;

/// <summary>
/// WaterPipe's controller: builds pipe levels from the piece pool, keeps the colour table the sources and
/// baths index, hands finished turns to the level (its tutorial listens) and returns every piece at a clear.
/// </summary>
public sealed class PipeController : ModeController
{
    /// <summary>The colours sources pour and baths want, by index: hexadecimal codes without "#".</summary>
    public static readonly ImmutableArray<string> DefaultColors = ["2990F5", "FF5FA2", "3FD16B", "FFB020"];

    public PipeController() : base(GameMode.WaterPipe) { }

    public string[] Colors = [.. DefaultColors];
    /// <summary>Drops a bath pours for one source: enough to fill its tank (30) or, of the wrong colour, to fail it (over 30).</summary>
    public int PourDrops = 40;

    [NonSerialized] public PipePool? Pool;

    public PipeLevel? Level => CurrentLevel as PipeLevel;

    /// <summary>The colour code of index <paramref name="index"/>; "000000" outside the table.</summary>
    public string ColorString(int index) => Colors != null && index >= 0 && index < Colors.Length ? Colors[index] : "000000";

    public Color ColorOf(int index) => Color.TryParseHex("#" + ColorString(index), out var c) ? c : Color.Black;

    public override void OnStart()
    {
        base.OnStart();
        if (Pool == null)
        {
            var holder = Scene.CreateObject("Pipe Pieces", SceneObject);
            Pool = holder.AddComponent<PipePool>();
        }
    }

    public override void ClearLevel()
    {
        if (CurrentLevel != null) Log.Info("Clear Water Pipe");
        base.ClearLevel();
        Pool?.ReleaseAll();
    }

    /// <summary>The piece covering a grid cell of the level in play, or null.</summary>
    public PipePiece? PieceAt(int x, int y) => Level?.PieceAt(x, y);
}

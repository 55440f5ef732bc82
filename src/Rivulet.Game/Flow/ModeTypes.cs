namespace Rivulet.Game.Flow;

/// <summary>The five modes. The value picks the progress record, the catalogue and the background.</summary>
public enum GameMode
{
    None = -1,
    Sluvia = 0,
    WaterRush = 1,
    WaterPipe = 2,
    WaterDraw = 3,
    WaterFish = 4,
}

public enum LevelMode
{
    Normal = 0,
    Challenge = 1,
}

/// <summary>Zero until a level is completed, then One (Two and Three are never given).</summary>
public enum LevelResult
{
    Zero = 0,
    One = 1,
    Two = 2,
    Three = 3,
}

/// <summary>One level end, as a mode controller reports it and the end panels show it.</summary>
public sealed class LevelEnd
{
    public GameMode Mode;
    public LevelMode LevelMode;
    public int LevelIndex;
    public int Level;
    public bool IsWin;
    public LevelResult LevelResult;
    public bool IsReplay;
    public bool IsSpoiledLoss;

    public override string ToString()
        => $"{Mode} level {Level} ({(IsWin ? "win" : IsSpoiledLoss ? "loss 2" : "loss")}{(IsReplay ? ", replay" : "")})";
}

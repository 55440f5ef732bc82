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

/// <summary>Why a level was lost, which its end card says.</summary>
public enum LossReason
{
    None = 0,
    /// <summary>Too little water of the right kind reached a tank (or too much of the wrong kind did).</summary>
    NotEnoughWater = 1,
    /// <summary>Black water or acid reached a tank.</summary>
    SpoiledWater = 2,
    /// <summary>The water came to rest where it can reach no tank, and no move is left that could set it going.</summary>
    StuckWater = 3,
    /// <summary>Water of another colour than a tank's reached it.</summary>
    WrongWater = 4,
    /// <summary>Water ran out of an open pipe end.</summary>
    SpilledWater = 5,
    /// <summary>A house burnt down: black water or acid fed its fire, or too much clean water was lost on the way.</summary>
    HouseBurnt = 6,
    /// <summary>The water came to rest on sand and soaked away before it reached a house.</summary>
    SoakedAway = 7,
    /// <summary>A pot was spoilt: black water or acid, too much water of another colour, or too much of its own lost.</summary>
    PotSpoilt = 8,
    /// <summary>The water came to rest where it can reach no pot.</summary>
    MissedThePots = 9,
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
    /// <summary>None for a win.</summary>
    public LossReason Loss;

    public override string ToString()
        => $"{Mode} level {Level} ({(IsWin ? "win" : "loss: " + Loss)}{(IsReplay ? ", replay" : "")})";
}

namespace Rivulet.Game.Pieces;

/// <summary>Why a tank failed: the first reason is the one that counts.</summary>
public enum TankFailure { None, WrongWater, Spoiled, Thirst }

/// <summary>
/// What one tank counts and when it is full or has failed. Clean water of its colour fills it; more than
/// <see cref="ErrorAmount"/> drops of another colour, or one spoiled drop, fail it; more than
/// <see cref="LoseAmount"/> drops of its colour lost elsewhere fail it while it is not yet full.
/// It knows nothing of how a tank looks or sounds: presenters listen to its events.
/// </summary>
public sealed class TankRules(string colorId, int targetAmount, int errorAmount, int loseAmount)
{
    public string ColorId { get; } = colorId;
    public int TargetAmount { get; } = targetAmount;
    public int ErrorAmount { get; } = errorAmount;
    public int LoseAmount { get; } = loseAmount;

    public int Correct { get; private set; }
    public int Errors { get; private set; }
    public int Lost { get; private set; }
    public bool IsFull { get; private set; }
    public TankFailure Failure { get; private set; }
    public bool HasFailed => Failure != TankFailure.None;
    /// <summary>Full or failed: the level can decide once every tank has.</summary>
    public bool HasSettled => IsFull || HasFailed;
    /// <summary>How full, 0..1.</summary>
    public float Fill => Math.Min((float)Correct / Math.Max(1, TargetAmount), 1f);

    /// <summary>The tank became full without having failed (once).</summary>
    public event Action? BecameFull;
    /// <summary>The tank failed (once, with the first reason).</summary>
    public event Action<TankFailure>? BecameFailed;

    private bool _announcedFull;

    public void CountOwn()
    {
        Correct++;
        IsFull = Correct >= TargetAmount;
        if (IsFull && !_announcedFull && !HasFailed)
        {
            _announcedFull = true;
            BecameFull?.Invoke();
        }
    }

    public void CountWrong()
    {
        Errors++;
        if (Errors > ErrorAmount) Fail(TankFailure.WrongWater);
    }

    public void CountSpoiled() => Fail(TankFailure.Spoiled);

    /// <summary>A drop of this tank's colour was lost somewhere in the level.</summary>
    public void CountLost()
    {
        Lost++;
        if (!IsFull && Lost > LoseAmount) Fail(TankFailure.Thirst);
    }

    private void Fail(TankFailure why)
    {
        if (HasFailed) return;
        Failure = why;
        BecameFailed?.Invoke(why);
    }
}

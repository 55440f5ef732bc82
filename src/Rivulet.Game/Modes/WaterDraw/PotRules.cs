namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>Why a pot was spoilt: the first reason is the one that counts.</summary>
public enum PotSpoil { None, WrongColour, BadWater, Thirst }

/// <summary>
/// What one pot counts and when it is full or spoilt. Clean water of its colour fills it
/// (<see cref="Need"/> drops); one drop of another colour more than <see cref="WrongLimit"/> spoils it, as
/// does a single drop of black water or acid; more than <see cref="LossLimit"/> drops of its colour
/// destroyed elsewhere spoil it while it is not yet full. It knows nothing of how a pot looks or sounds:
/// presenters listen to its events.
/// </summary>
public sealed class PotRules(string colorId, int need = PotRules.DefaultNeed, int wrongLimit = PotRules.DefaultWrongLimit, int lossLimit = PotRules.DefaultLossLimit)
{
    public const int DefaultNeed = 30, DefaultWrongLimit = 30, DefaultLossLimit = 10;

    public string ColorId { get; } = colorId;
    public int Need { get; } = need;
    public int WrongLimit { get; } = wrongLimit;
    public int LossLimit { get; } = lossLimit;

    public int Own { get; private set; }
    public int Wrong { get; private set; }
    public int Lost { get; private set; }
    public bool IsFull { get; private set; }
    public PotSpoil Spoil { get; private set; }
    public bool IsSpoilt => Spoil != PotSpoil.None;
    /// <summary>Full or spoilt: the level can decide once every pot has.</summary>
    public bool HasSettled => IsFull || IsSpoilt;
    /// <summary>How full, 0..1.</summary>
    public float Fill => Math.Min((float)Own / Math.Max(1, Need), 1f);

    /// <summary>The pot became full, not spoilt (once).</summary>
    public event Action? BecameFull;
    /// <summary>The pot was spoilt (once, with the first reason).</summary>
    public event Action<PotSpoil>? WasSpoilt;

    public void CountOwn()
    {
        Own++;
        if (IsFull || Own < Need) return;
        IsFull = true;
        if (!IsSpoilt) BecameFull?.Invoke();
    }

    public void CountWrong()
    {
        Wrong++;
        if (Wrong > WrongLimit) Spoilt(PotSpoil.WrongColour);
    }

    /// <summary>Black water or acid: spoilt at once.</summary>
    public void CountBad() => Spoilt(PotSpoil.BadWater);

    /// <summary>A drop of this pot's colour was destroyed somewhere in the level.</summary>
    public void CountLost()
    {
        Lost++;
        if (!IsFull && Lost > LossLimit) Spoilt(PotSpoil.Thirst);
    }

    private void Spoilt(PotSpoil why)
    {
        if (IsSpoilt) return;
        Spoil = why;
        WasSpoilt?.Invoke(why);
    }
}

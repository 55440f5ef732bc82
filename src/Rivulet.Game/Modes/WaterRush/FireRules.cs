namespace Rivulet.Game.Modes.WaterRush;

/// <summary>
/// What one burning house counts and when its fire is out or the house is lost. Clean water puts the
/// fire out (<see cref="Need"/> drops); each drop of black water or acid feeds it: the fire needs one drop
/// more and the house bears one lost drop fewer, and <see cref="BadLimit"/> bad drops lose it outright.
/// Clean water destroyed anywhere in the level counts against every house not yet out. An out house
/// stays out: bad water can no longer relight it. It knows nothing of how a house looks or sounds:
/// presenters listen to its events.
/// </summary>
public sealed class FireRules(int need = FireRules.DefaultNeed, int badLimit = FireRules.DefaultBadLimit, int lossLimit = FireRules.DefaultLossLimit)
{
    public const int DefaultNeed = 50, DefaultBadLimit = 50, DefaultLossLimit = 25;

    /// <summary>Clean drops that put the fire out (rises by one with each bad drop).</summary>
    public int Need { get; private set; } = need;
    /// <summary>Bad drops that lose the house at once.</summary>
    public int BadLimit { get; } = badLimit;
    /// <summary>Clean drops destroyed in the level that lose the house (falls by one with each bad drop).</summary>
    public int LossLimit { get; private set; } = lossLimit;

    public int Clean { get; private set; }
    public int Bad { get; private set; }
    public int Lost { get; private set; }
    public bool IsOut { get; private set; }
    public bool IsLost { get; private set; }
    /// <summary>Out or lost: the level can decide once every house has.</summary>
    public bool HasSettled => IsOut || IsLost;

    /// <summary>How much fire is left, 1 (all) to 0 (out): the gauge's width.</summary>
    public float FireLeft => Math.Max(1f - (float)Clean / Math.Max(1, Need), 0f);
    /// <summary>The extra fire the bad water feeds, 0..1 of its full size.</summary>
    public float FedFire => FireLeft * Math.Min((float)Bad / Math.Max(1, BadLimit), 1f);

    /// <summary>The fire went out, the house not lost (once).</summary>
    public event Action? WentOut;
    /// <summary>The house was lost (once).</summary>
    public event Action? WasLost;

    /// <summary>A clean drop reached the house. True when the house takes it in (its fire was still burning).</summary>
    public bool CountClean()
    {
        bool burning = !IsOut;
        Clean++;
        if (!IsOut && Clean >= Need)
        {
            IsOut = true;
            if (!IsLost) WentOut?.Invoke();
        }
        return burning;
    }

    /// <summary>A drop of black water or acid reached the house.</summary>
    public void CountBad()
    {
        Bad++;
        if (IsOut) return;
        if (Bad >= BadLimit) { Lose(); return; }
        Need++;
        LossLimit--;
        if (Lost >= LossLimit) Lose();
    }

    /// <summary>A clean drop was destroyed somewhere in the level.</summary>
    public void CountDestroyed()
    {
        Lost++;
        if (!IsOut && Lost >= LossLimit) Lose();
    }

    private void Lose()
    {
        if (IsLost) return;
        IsLost = true;
        WasLost?.Invoke();
    }
}

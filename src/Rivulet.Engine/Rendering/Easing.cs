namespace Rivulet.Engine.Rendering;

/// <summary>How a value moves from one key to the next.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Overshoots a little before settling: pops and bounces.</summary>
    BackOut,
}

public static class Easing
{
    /// <summary>Eased progress for <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Stepped: return t >= 1f ? 1f : 0f;
            case Ease.EaseIn: return t * t;
            case Ease.EaseOut: return 1f - (1f - t) * (1f - t);
            case Ease.EaseInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.BackOut:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            default: return t;
        }
    }
}

namespace Rivulet.Engine.Rendering;

/// <summary>Anything with a tint the animator may fade: sprites, text, UI graphics.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>A range to pick random values from (both ends included).</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max) { Min = min; Max = max; }
    public FloatRange(float value) { Min = value; Max = value; }

    public readonly float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
    public override readonly string ToString() => $"{Min}..{Max}";
}

public enum TextAlignment { Left, Center, Right }

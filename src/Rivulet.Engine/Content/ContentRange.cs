namespace Rivulet.Engine.Content;

/// <summary>
/// The values a level file may give a number (or each part of a vector): a file outside them fails to
/// load, naming the file, the object and the field, instead of playing a level that hangs or cannot work.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public bool Contains(double v) => v >= Min && v <= Max;
    public override string ToString() => $"{Min:0.###} to {Max:0.###}";
}

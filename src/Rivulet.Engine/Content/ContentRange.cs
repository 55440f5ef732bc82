namespace Rivulet.Engine.Content;

/// <summary>
/// The values a content file may give a number (or each part of a vector): a file outside them is refused,
/// naming the file, the object and the field, instead of playing a level that hangs or cannot work. Level
/// fields and plain data files (catalogues, templates, rigs) are checked alike.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public bool Contains(double v) => v >= Min && v <= Max;
    public override string ToString() => $"{Min:0.###} to {Max:0.###}";
}

/// <summary>How many entries a content file may give a list, an array or a table.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentCountAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;

    public bool Contains(int n) => n >= Min && n <= Max;
}

/// <summary>
/// The range of one number of the object this member holds, for a type whose own members carry no ranges
/// (one the engine shares with code that sets it directly): <c>[ContentMemberRange(nameof(FluidKind.Spacing), 0.05, 2)]</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class ContentMemberRangeAttribute(string member, double min, double max) : Attribute
{
    public string Member { get; } = member;
    public ContentRangeAttribute Range { get; } = new(min, max);
}

/// <summary>
/// An entry of this list or table that breaks a check is refused alone (the error logged) and the rest of the
/// file loads: a table loses the key, a list keeps the place as null, so what indexes it stays put.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RefusedAloneAttribute : Attribute;

/// <summary>A problem with one field of a content object, as its own check finds it.</summary>
public readonly record struct ContentProblem(string Field, string Message);

/// <summary>
/// Content whose values depend on one another (a radius against a spacing, a lowest volume against a
/// highest). Asked once its members are within their ranges; whatever it yields refuses the object.
/// </summary>
public interface ICheckedContent
{
    IEnumerable<ContentProblem> FindProblems();
}

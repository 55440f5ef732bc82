namespace Rivulet.Engine.Content;

/// <summary>
/// What went wrong with a content file: the file (as given under the content root, with its extension),
/// the object and the field when known, and what was expected.
/// </summary>
public sealed record ContentError(string File, string? Object, string? Field, string Message)
{
    public override string ToString()
    {
        var text = File + ": ";
        if (Object != null) text += $"object '{Object}': ";
        if (Field != null) text += $"field '{Field}': ";
        return text + Message;
    }
}

/// <summary>Carries a content error out of deep binding code; never leaves the loader.</summary>
internal sealed class ContentException(string? objectName, string? field, string message) : Exception(message)
{
    public string? ObjectName { get; } = objectName;
    public string? Field { get; } = field;

    public ContentError ToError(string file) => new(file, ObjectName, Field, Message);
}

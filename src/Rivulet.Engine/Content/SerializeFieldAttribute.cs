namespace Rivulet.Engine.Content;

/// <summary>
/// Lets a level file set a non-public field. Public fields and public settable properties are bound
/// without it; this is for state a designer tunes but other code should not touch.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}

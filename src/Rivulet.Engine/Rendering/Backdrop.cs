namespace Rivulet.Engine.Rendering;

/// <summary>
/// The far background behind the whole world: the host paints the named <see cref="Theme"/> (a gradient
/// with soft shapes far behind) over the view instead of the main camera's plain colour. The first active
/// one in the scene is used.
/// </summary>
public sealed class Backdrop : Component
{
    /// <summary>The host's name for the picture; one it does not know is drawn as its first theme.</summary>
    public string Theme { get; set; } = "";
}

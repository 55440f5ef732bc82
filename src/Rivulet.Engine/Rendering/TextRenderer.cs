namespace Rivulet.Engine.Rendering;

/// <summary>
/// Text in the world (score pop-ups, labels on pieces), drawn at the object's transform.
/// <see cref="FontSize"/> is the line height in world units, before the object's scale. With a
/// <see cref="MaxWidth"/> the host draws a line that would be wider at a smaller size, so the text never
/// leaves the box <see cref="MaxWidth"/> × the line height that the game lays it out in.
/// </summary>
public sealed class TextRenderer : Component, IColorTarget
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    /// <summary>The widest a line may be drawn, in world units before the object's scale; 0: no limit.</summary>
    public float MaxWidth { get; set; }
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    /// <summary>A dark edge round the letters so light text reads on any background; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public int SortingOrder { get; set; }
}

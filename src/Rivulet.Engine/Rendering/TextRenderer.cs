namespace Rivulet.Engine.Rendering;

/// <summary>
/// Text in the world (score pop-ups, labels on pieces), drawn at the object's transform.
/// <see cref="FontSize"/> is the line height in world units, before the object's scale.
/// </summary>
public sealed class TextRenderer : Component, IColorTarget
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; }
    public int SortingOrder { get; set; }
}

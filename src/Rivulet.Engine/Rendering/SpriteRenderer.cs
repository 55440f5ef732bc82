using System.Numerics;

namespace Rivulet.Engine.Rendering;

/// <summary>
/// One baked drawing at the object's transform. The host looks <see cref="SpriteId"/> up in its atlas
/// and draws it <see cref="Size"/> world units large (times the object's scale), centred on the object,
/// tinted by <see cref="Color"/>; lower <see cref="SortingOrder"/> first.
/// </summary>
public sealed class SpriteRenderer : Component, IColorTarget
{
    public string SpriteId { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>World units before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Hidden without disabling the component (which other code may use as a switch).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether the host should draw it this frame.</summary>
    public bool ShouldDraw => Visible && IsActiveAndEnabled && SpriteId.Length > 0 && Color.A > 0;
}

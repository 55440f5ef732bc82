using Rivulet.Engine.Rendering;

namespace Rivulet.Engine.UI;

/// <summary>
/// Something the host draws in a UI element's rect. The colour to draw with is
/// <see cref="Color"/> × <see cref="Tint"/> with the alpha of the canvas groups above multiplied in:
/// <see cref="DrawColor"/>. An element needs a <see cref="UIRect"/>; one is added if missing.
/// </summary>
public abstract class UIGraphic : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Written by a button's colour feedback; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this graphic (and so the controls it belongs to).</summary>
    public abstract bool RaycastTarget { get; set; }

    public Color DrawColor
    {
        get
        {
            var c = Color; var t = Tint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * CanvasGroup.AlphaOf(SceneObject));
        }
    }

    public UIRect Rect => SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    protected override void Awake()
    {
        if (GetComponent<UIRect>() == null) SceneObject.AddComponent<UIRect>();
    }
}

public enum FillMethod
{
    /// <summary>The whole image.</summary>
    None,
    /// <summary>From the left edge (the right with <see cref="UIImage.FillReversed"/>).</summary>
    Horizontal,
    /// <summary>From the bottom edge (the top when reversed).</summary>
    Vertical,
    /// <summary>A pie from 12 o'clock, clockwise (anticlockwise when reversed).</summary>
    Radial,
}

/// <summary>A baked drawing stretched over the element's rect, optionally partly filled (bars, timers).</summary>
public sealed class UIImage : UIGraphic
{
    private float fillAmount = 1f;

    public string SpriteId { get; set; } = "";
    public override bool RaycastTarget { get; set; } = true;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public bool FillReversed { get; set; }

    /// <summary>0..1 of the image shown by <see cref="FillMethod"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fit the drawing inside the rect keeping its proportions instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Stretch the middle and keep the corners (panels of any size from one rounded drawing).</summary>
    public bool Sliced { get; set; }
}

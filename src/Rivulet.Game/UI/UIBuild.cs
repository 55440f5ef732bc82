/*
 * Builds scene objects for the interface, each with its component already filled in. Text and
 * Image both go through Element, which places the object under its parent, and then add their own
 * component to it.
 */
using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.UI;

namespace Rivulet.Game.UI;

/// <summary>Small helpers to lay out interface elements in code (1080 × 1920 canvas units).</summary>
public static class UIBuild
{
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x3A, 0x55);
    public static readonly Color Blue = Color.FromBytes(0x29, 0x90, 0xF5);

    /// <summary>
    /// Created without a parent, unlike Element, which needs one and takes the scene from it.
    /// </summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Rivulet.Engine.UI.Canvas>(c => c.SortOrder = sortOrder);
        return o;
    }

    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        // Both anchors get the same point, so the size is the element's own and does not stretch
        // with the parent.
        o.AddComponent<UIRect>(r => { r.AnchorMin = anchor; r.AnchorMax = anchor; r.AnchoredPosition = position; r.SizeDelta = size; });
        return o;
    }

    public static UIText Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold = false)
        => Element(parent, name, anchor, position, size).AddComponent<UIText>(t => { t.Text = text; t.FontSize = fontSize; t.Color = color; t.Bold = bold; });

    /// <summary>
    /// Raycasts are off, so the picture does not catch taps; a caller that wants them must set
    /// RaycastTarget on the returned image.
    /// </summary>
    public static UIImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color color)
        => Element(parent, name, anchor, position, size).AddComponent<UIImage>(i => { i.SpriteId = sprite; i.Color = color; i.RaycastTarget = false; });
}

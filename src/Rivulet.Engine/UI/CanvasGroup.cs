namespace Rivulet.Engine.UI;

/// <summary>
/// Fades and switches a whole panel: <see cref="Alpha"/> multiplies the colour of every graphic below,
/// <see cref="Interactable"/> off makes every control below ignore the pointer (they still catch it),
/// <see cref="BlocksRaycasts"/> off lets the pointer pass through the subtree to whatever is under it.
/// Groups nest: alphas multiply, and any group saying no wins.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups on <paramref name="o"/> and above.</summary>
    public static float AlphaOf(SceneObject o)
    {
        float a = 1f;
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= Math.Clamp(g.Alpha, 0f, 1f);
        return a;
    }

    public static bool IsInteractable(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    public static bool BlocksRaycastsAt(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return false;
        return true;
    }
}

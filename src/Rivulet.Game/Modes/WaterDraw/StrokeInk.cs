using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;

namespace Rivulet.Game.Modes.WaterDraw;

/// <summary>
/// How a stroke looks: a line of ink with rounded caps and a darker rim, a lighter streak down its middle
/// where a pen's ink lies thickest, and a soft shadow that always falls down-right of it however the stroke
/// turns. The line keeps the drawn shape as the stroke falls (its points are the stroke's own). What the
/// pen drew past a cut shows faint until the finger lets go.
/// </summary>
public sealed class StrokeInk : GameComponent
{
    public static readonly Color Ink = Color.FromBytes(0x2C, 0x34, 0x70);
    public static readonly Color Rim = Color.FromBytes(0x12, 0x16, 0x38);
    public static readonly Color Streak = Color.FromBytes(0x6A, 0x78, 0xD0).WithAlpha(0.75f);
    /// <summary>Where the shadow falls, in the world (units).</summary>
    public static readonly Vector2 ShadowOffset = new(0.05f, -0.08f);

    public Stroke? Stroke;
    [NonSerialized] public LineRenderer? Line, Core, Shadow, Past;

    protected override void Awake()
    {
        Stroke ??= GetComponent<Stroke>();
        if (Stroke == null) return;
        Shadow = Child("Shadow", 7, Color.Black.WithAlpha(0.22f));
        Line = Child("Ink", 9, Ink);
        Line.OutlineWidth = 0.05f;
        Line.OutlineColor = Rim;
        Core = Child("Streak", 10, Streak);
        Past = Child("Past Cut", 9, Ink.WithAlpha(0.3f));
        Stroke.PointAdded += OnPoint;
        Stroke.PastCutChanged += OnPastCut;
    }

    private LineRenderer Child(string name, int order, Color color)
    {
        var o = Scene.CreateObject(name, SceneObject);
        return o.AddComponent<LineRenderer>(l => { l.UseWorldSpace = false; l.Color = color; l.SortingOrder = order; });
    }

    private void OnPoint(int i)
    {
        var shape = Stroke!.Shape;
        var p = shape[i];
        float start = shape.WidthAt(0), end = shape.WidthAt(i);
        Line!.AddPosition(p);
        Core!.AddPosition(p);
        Shadow!.AddPosition(p);
        Line.StartWidth = start; Line.EndWidth = end;
        Core.StartWidth = start * 0.28f; Core.EndWidth = end * 0.28f;
        Shadow.StartWidth = start + 0.04f; Shadow.EndWidth = end + 0.04f;
    }

    private void OnPastCut()
    {
        var past = Stroke!.PastCut;
        Past!.PositionCount = 0;
        foreach (var p in past) Past.AddPosition(p);
        float w = Stroke.Shape.Count > 0 ? Stroke.Shape.WidthAt(Stroke.Shape.Count - 1) : 0.2f;
        Past.StartWidth = Past.EndWidth = w * 0.8f;
    }

    protected override void LateUpdate()
    {
        // The shadow falls the same way in the world whichever way the stroke has turned.
        if (Shadow == null) return;
        var local = Transform.InverseTransformDirection(ShadowOffset);
        Shadow.Transform.LocalPosition = new Vector3(local, 0);
    }
}

using System.Numerics;
using Rivulet.Engine;
using Rivulet.Engine.Rendering;
using static Rivulet.Desktop.Art.Palette;

namespace Rivulet.Desktop.Art;

/// <summary>
/// The shop's picture of every skin of content/Skins/Catalogue.json: the tank character in its rest pose,
/// painted from the rig the levels use, under the ids the catalogue names — the unlocked icon in colour, the
/// locked one as a dark silhouette. A missing rig or catalogue leaves them out (the atlas then draws boxes).
/// </summary>
internal static class SkinIcons
{
    public const int Size = 176;
    private const float Margin = 12f;

    private readonly record struct Piece(Vector2[] Points, Color Fill, float Outline, Color OutlineColor);

    public static IEnumerable<SpriteDef> Defs()
    {
        var skins = Resources.Exists("Skins/Catalogue") ? Resources.LoadData<SkinCatalogue>("Skins/Catalogue")?.Skins : null;
        var rig = Resources.Exists("Rigs/tank") ? PuppetRig.Load("Rigs/tank") : null;
        if (skins == null || rig == null) yield break;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var skin in skins)
        {
            if (skin == null || skin.UnlockedIcon.Length == 0 || !seen.Add(skin.UnlockedIcon)) continue; // null: refused on load
            var pieces = Pose(rig, skin.RigSkin);
            if (pieces.Count == 0) continue;
            yield return new SpriteDef(skin.UnlockedIcon, Size, Size, p => Paint(p, pieces, locked: false));
            if (skin.LockedIcon.Length > 0 && seen.Add(skin.LockedIcon))
                yield return new SpriteDef(skin.LockedIcon, Size, Size, p => Paint(p, pieces, locked: true));
        }
    }

    /// <summary>The character's shapes in the skin's rest pose, fitted into the icon (pixels, y down).</summary>
    private static List<Piece> Pose(PuppetRig rig, string skinName)
    {
        var puppet = new SkeletalPuppet { DefaultSkin = skinName };
        puppet.Rig = rig;
        var bones = puppet.BoneMatrices;
        var slots = puppet.SlotPoses;
        var shapes = new List<(Vector2[] Points, PuppetSlotPose Pose, float Scale)>();
        for (int i = 0; i < slots.Length; i++)
        {
            var pose = slots[i];
            if (pose.Attachment is not { } a || pose.Color.A <= 0) continue;
            var m = Matrix3x2.CreateRotation(a.Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(a.Offset) * bones[pose.Bone];
            var local = Outline(a);
            if (local.Length < 3) continue;
            for (int k = 0; k < local.Length; k++) local[k] = Vector2.Transform(local[k], m);
            shapes.Add((local, pose, MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21))));
        }
        if (shapes.Count == 0) return new List<Piece>();

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (points, pose, scale) in shapes)
        {
            float grow = pose.Attachment!.OutlineWidth * scale;
            foreach (var q in points) { min = Vector2.Min(min, q - new Vector2(grow)); max = Vector2.Max(max, q + new Vector2(grow)); }
        }
        var extent = max - min;
        float k2 = (Size - 2 * Margin) / MathF.Max(extent.X, extent.Y);
        var centre = (min + max) * 0.5f;
        Vector2 ToIcon(Vector2 q) => new(Size * 0.5f + (q.X - centre.X) * k2, Size * 0.5f - (q.Y - centre.Y) * k2);
        return shapes.Select(s => new Piece(s.Points.Select(ToIcon).ToArray(), s.Pose.Color, s.Pose.Attachment!.OutlineWidth * s.Scale * k2, s.Pose.Attachment.OutlineColor)).ToList();
    }

    private static void Paint(Painter p, List<Piece> pieces, bool locked)
    {
        var whole = pieces.Select(piece => (Shape)new Polygon(piece.Points)).Aggregate((a, b) => a.Plus(b));
        p.Shadow(whole, new Vector2(0, 4), 4, Shade);
        if (locked)
        {
            // Locked: the outline of the character only, so its shape teases without giving its colours away.
            p.Fill(whole.Grown(2.5f), Tone(Ink, -0.2f));
            p.Fill(whole, LinearGradient.Vertical(Margin, Tone(Ink, 0.25f), Size - Margin, Ink));
            return;
        }
        foreach (var piece in pieces)
        {
            var shape = new Polygon(piece.Points);
            // The outline drawn twice as wide under the fill, as the level renderer does, so its outer half shows.
            if (piece.Outline > 0.2f) p.Stroke(shape, 2f * piece.Outline, piece.OutlineColor);
            p.Fill(shape, piece.Fill);
        }
    }

    /// <summary>The attachment's outline in its own frame, as the level renderer traces it.</summary>
    private static Vector2[] Outline(PuppetAttachment a)
    {
        switch (a.Shape)
        {
            case PuppetShape.Circle: return Ellipse(new Vector2(a.Radius), 28);
            case PuppetShape.Ellipse: return Ellipse(a.Size * 0.5f, 32);
            case PuppetShape.RoundedBox: return RoundedBox(a.Size * 0.5f, MathF.Min(a.CornerRadius, MathF.Min(a.Size.X, a.Size.Y) * 0.5f));
            case PuppetShape.Capsule:
            {
                var half = a.Size * 0.5f;
                return RoundedBox(half, MathF.Min(half.X, half.Y));
            }
            default: return a.Points.ToArray();
        }
    }

    private static Vector2[] Ellipse(Vector2 radii, int segments)
    {
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
            pts[i] = new Vector2(c * radii.X, s * radii.Y);
        }
        return pts;
    }

    private static Vector2[] RoundedBox(Vector2 half, float r)
    {
        const int perCorner = 7;
        var pts = new Vector2[4 * perCorner];
        Span<Vector2> centres = [new(half.X - r, half.Y - r), new(-half.X + r, half.Y - r), new(-half.X + r, -half.Y + r), new(half.X - r, -half.Y + r)];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
            for (int i = 0; i < perCorner; i++)
            {
                float angle = (corner + i / (float)(perCorner - 1)) * MathF.PI * 0.5f;
                var (s, c) = MathF.SinCos(angle);
                pts[n++] = centres[corner] + new Vector2(c, s) * r;
            }
        return pts;
    }
}

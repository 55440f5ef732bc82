using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Rivulet.Engine.Content;

namespace Rivulet.Engine.Rendering;

public enum PuppetShape { Circle, Ellipse, RoundedBox, Polygon, Capsule }

public sealed class PuppetBone
{
    public string Name { get; set; } = "";
    /// <summary>Name of the parent bone; empty for a root. A parent comes before its children.</summary>
    public string Parent { get; set; } = "";
    [ContentRange(-100, 100)] public Vector2 Position { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    [ContentRange(-3600, 3600)] public float Rotation { get; set; }
    [ContentRange(-100, 100)] public Vector2 Scale { get; set; } = Vector2.One;
    [ContentRange(0, 100)] public float Length { get; set; }

    internal int parentIndex = -1;
}

/// <summary>A simple shape drawn on a slot's bone.</summary>
public sealed class PuppetAttachment
{
    public string Name { get; set; } = "";
    public PuppetShape Shape { get; set; } = PuppetShape.Circle;
    /// <summary>Centre in the bone's frame.</summary>
    [ContentRange(-100, 100)] public Vector2 Offset { get; set; }
    [ContentRange(-3600, 3600)] public float Rotation { get; set; }
    /// <summary>Circle: the radius.</summary>
    [ContentRange(0, 100)] public float Radius { get; set; } = 0.5f;
    /// <summary>Ellipse, rounded box and capsule: full width and height.</summary>
    [ContentRange(0, 100)] public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Rounded box: radius of its corners.</summary>
    [ContentRange(0, 100)] public float CornerRadius { get; set; }
    /// <summary>Polygon: outline in the attachment's frame, counter-clockwise.</summary>
    [ContentRange(-100, 100), ContentCount(0, 256)] public List<Vector2> Points { get; set; } = new();
    public Color Color { get; set; } = Color.White;
    [ContentRange(0, 10)] public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}

/// <summary>A place in the draw order on a bone, showing at most one of its attachments.</summary>
public sealed class PuppetSlot
{
    public string Name { get; set; } = "";
    public string Bone { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Attachment shown in the setup pose; empty shows nothing.</summary>
    public string Attachment { get; set; } = "";
    [ContentCount(0, 64)] public List<PuppetAttachment> Attachments { get; set; } = new();

    internal int boneIndex;
    internal int setupAttachment = -1;

    internal int FindAttachment(string name)
    {
        for (int i = 0; i < Attachments.Count; i++) if (Attachments[i].Name == name) return i;
        return -1;
    }
}

public sealed class PuppetSkinEntry
{
    public string Slot { get; set; } = "";
    /// <summary>Attachment to show instead of the slot's own; null keeps the slot's, "" shows nothing.</summary>
    public string? Attachment { get; set; }
    public Color? Color { get; set; }

    internal int slotIndex;
    internal int attachmentIndex = -2; // -2: keep the slot's
}

/// <summary>A named look: which attachments and colours the slots use (a red fish, a striped fish).</summary>
public sealed class PuppetSkin
{
    public string Name { get; set; } = "";
    public List<PuppetSkinEntry> Slots { get; set; } = new();
}

public struct RotateKey
{
    [ContentRange(0, 3600)] public float Time;
    /// <summary>Degrees added to the bone's setup rotation.</summary>
    [ContentRange(-36000, 36000)] public float Angle;
    public Ease Curve;
}

public struct VectorKey
{
    [ContentRange(0, 3600)] public float Time;
    /// <summary>Translate: added to the setup position. Scale: multiplies the setup scale.</summary>
    [ContentRange(-100, 100)] public Vector2 Value;
    public Ease Curve;
}

public struct ColorKey
{
    [ContentRange(0, 3600)] public float Time;
    public Color Color;
    public Ease Curve;
}

public struct AttachmentKey
{
    [ContentRange(0, 3600)] public float Time;
    /// <summary>Attachment of the slot to show from this key on; "" shows nothing.</summary>
    public string Name;
    internal int index;
}

public sealed class BoneTimeline
{
    public string Bone { get; set; } = "";
    [ContentCount(0, 4096)] public List<RotateKey> Rotate { get; set; } = new();
    [ContentCount(0, 4096)] public List<VectorKey> Translate { get; set; } = new();
    [ContentCount(0, 4096)] public List<VectorKey> Scale { get; set; } = new();
    internal int boneIndex;
}

public sealed class SlotTimeline
{
    public string Slot { get; set; } = "";
    [ContentCount(0, 4096)] public List<AttachmentKey> Attachment { get; set; } = new();
    [ContentCount(0, 4096)] public List<ColorKey> Color { get; set; } = new();
    internal int slotIndex;
}

public sealed class PuppetAnimation
{
    public string Name { get; set; } = "";
    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    [ContentRange(0, 3600)] public float Duration { get; set; }
    public List<BoneTimeline> Bones { get; set; } = new();
    public List<SlotTimeline> Slots { get; set; } = new();

    internal float length;
    /// <summary>Seconds one play takes (<see cref="Duration"/>, or the last key's time), once the rig is prepared.</summary>
    public float Length => length;
}

/// <summary>
/// The data of a skeletal puppet: bones, slots in draw order with their shapes, skins and animations.
/// Read from <c>content/&lt;path&gt;.json</c> (property names as here) or built in code; either way
/// <see cref="Prepare"/> checks it and resolves names to indices before a puppet uses it.
/// </summary>
public sealed class PuppetRig
{
    public string Name { get; set; } = "";
    [ContentCount(0, 256)] public List<PuppetBone> Bones { get; set; } = new();
    [ContentCount(0, 256)] public List<PuppetSlot> Slots { get; set; } = new();
    [ContentCount(0, 256)] public List<PuppetSkin> Skins { get; set; } = new();
    [ContentCount(0, 256)] public List<PuppetAnimation> Animations { get; set; } = new();

    internal bool prepared;

    public int FindBone(string name)
    {
        for (int i = 0; i < Bones.Count; i++) if (Bones[i].Name == name) return i;
        return -1;
    }

    public int FindSlot(string name)
    {
        for (int i = 0; i < Slots.Count; i++) if (Slots[i].Name == name) return i;
        return -1;
    }

    public PuppetSkin? FindSkin(string name)
    {
        foreach (var s in Skins) if (s.Name == name) return s;
        return null;
    }

    public PuppetAnimation? FindAnimation(string name)
    {
        foreach (var a in Animations) if (a.Name == name) return a;
        return null;
    }

    /// <summary>Checks the rig and resolves its names; returns the first problem (with where it is) or null.
    /// Call it again after changing a prepared rig.</summary>
    public string? Prepare()
    {
        prepared = false;
        if (Bones.Count == 0) return "Bones: a rig needs at least one bone";
        var boneNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Bones.Count; i++)
        {
            var b = Bones[i];
            if (string.IsNullOrEmpty(b.Name)) return $"Bones[{i}]: a bone needs a name";
            if (!boneNames.Add(b.Name)) return $"Bones[{i}]: bone '{b.Name}' appears twice";
            b.parentIndex = -1;
            if (!string.IsNullOrEmpty(b.Parent))
            {
                int p = FindBone(b.Parent);
                if (p < 0) return $"Bones[{i}]: bone '{b.Name}' has parent '{b.Parent}', which does not exist";
                if (p >= i) return $"Bones[{i}]: bone '{b.Name}' comes before its parent '{b.Parent}'; list parents first";
                b.parentIndex = p;
            }
        }

        var slotNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Slots.Count; i++)
        {
            var s = Slots[i];
            string where = $"Slots[{i}]";
            if (string.IsNullOrEmpty(s.Name)) return $"{where}: a slot needs a name";
            if (!slotNames.Add(s.Name)) return $"{where}: slot '{s.Name}' appears twice";
            s.boneIndex = FindBone(s.Bone);
            if (s.boneIndex < 0) return $"{where}: slot '{s.Name}' is on bone '{s.Bone}', which does not exist";
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int a = 0; a < s.Attachments.Count; a++)
            {
                var att = s.Attachments[a];
                if (!names.Add(att.Name)) return $"{where}.Attachments[{a}]: attachment '{att.Name}' appears twice in slot '{s.Name}'";
                if (att.Shape == PuppetShape.Polygon && att.Points.Count < 3) return $"{where}.Attachments[{a}]: polygon '{att.Name}' needs at least 3 points";
            }
            s.setupAttachment = -1;
            if (!string.IsNullOrEmpty(s.Attachment))
            {
                s.setupAttachment = s.FindAttachment(s.Attachment);
                if (s.setupAttachment < 0) return $"{where}: slot '{s.Name}' shows attachment '{s.Attachment}', which it does not have";
            }
        }

        var skinNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Skins.Count; i++)
        {
            var skin = Skins[i];
            if (!skinNames.Add(skin.Name)) return $"Skins[{i}]: skin '{skin.Name}' appears twice";
            for (int e = 0; e < skin.Slots.Count; e++)
            {
                var entry = skin.Slots[e];
                string where = $"Skins[{i}].Slots[{e}]";
                entry.slotIndex = FindSlot(entry.Slot);
                if (entry.slotIndex < 0) return $"{where}: skin '{skin.Name}' names slot '{entry.Slot}', which does not exist";
                entry.attachmentIndex = -2;
                if (entry.Attachment != null)
                {
                    entry.attachmentIndex = entry.Attachment.Length == 0 ? -1 : Slots[entry.slotIndex].FindAttachment(entry.Attachment);
                    if (entry.attachmentIndex == -1 && entry.Attachment.Length > 0)
                        return $"{where}: skin '{skin.Name}' shows '{entry.Attachment}' in slot '{entry.Slot}', which has no such attachment";
                }
            }
        }

        var animationNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Animations.Count; i++)
        {
            var anim = Animations[i];
            string where = $"Animations[{i}]";
            if (string.IsNullOrEmpty(anim.Name)) return $"{where}: an animation needs a name";
            if (!animationNames.Add(anim.Name)) return $"{where}: animation '{anim.Name}' appears twice";
            float last = 0;
            for (int t = 0; t < anim.Bones.Count; t++)
            {
                var tl = anim.Bones[t];
                string at = $"{where}.Bones[{t}]";
                tl.boneIndex = FindBone(tl.Bone);
                if (tl.boneIndex < 0) return $"{at}: animation '{anim.Name}' moves bone '{tl.Bone}', which does not exist";
                if (Unsorted(tl.Rotate, k => k.Time, ref last)) return $"{at}.Rotate: keys must be in time order";
                if (Unsorted(tl.Translate, k => k.Time, ref last)) return $"{at}.Translate: keys must be in time order";
                if (Unsorted(tl.Scale, k => k.Time, ref last)) return $"{at}.Scale: keys must be in time order";
            }
            for (int t = 0; t < anim.Slots.Count; t++)
            {
                var tl = anim.Slots[t];
                string at = $"{where}.Slots[{t}]";
                tl.slotIndex = FindSlot(tl.Slot);
                if (tl.slotIndex < 0) return $"{at}: animation '{anim.Name}' changes slot '{tl.Slot}', which does not exist";
                if (Unsorted(tl.Color, k => k.Time, ref last)) return $"{at}.Color: keys must be in time order";
                if (Unsorted(tl.Attachment, k => k.Time, ref last)) return $"{at}.Attachment: keys must be in time order";
                var slot = Slots[tl.slotIndex];
                for (int k = 0; k < tl.Attachment.Count; k++)
                {
                    var key = tl.Attachment[k];
                    key.index = string.IsNullOrEmpty(key.Name) ? -1 : slot.FindAttachment(key.Name);
                    if (key.index < 0 && !string.IsNullOrEmpty(key.Name))
                        return $"{at}.Attachment[{k}]: slot '{slot.Name}' has no attachment '{key.Name}'";
                    tl.Attachment[k] = key;
                }
            }
            if (anim.Duration < 0 || float.IsNaN(anim.Duration)) return $"{where}: duration must not be negative";
            anim.length = anim.Duration > 0 ? anim.Duration : last;
        }
        prepared = true;
        return null;
    }

    private static bool Unsorted<T>(List<T> keys, Func<T, float> time, ref float last)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            float t = time(keys[i]);
            if (t < 0 || float.IsNaN(t) || (i > 0 && t < time(keys[i - 1]))) return true;
            last = MathF.Max(last, t);
        }
        return false;
    }

    // ---- loading ---------------------------------------------------------------------------
    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, PuppetRig>> loaded = new();

    /// <summary>Reads and checks a rig from JSON text; <paramref name="error"/> says what and where when it fails.</summary>
    public static bool TryParse(string json, out PuppetRig? rig, out string? error)
    {
        rig = null;
        try
        {
            rig = JsonSerializer.Deserialize<PuppetRig>(json, DataJson.Options);
        }
        catch (JsonException e)
        {
            error = $"{DataJson.Where(e, json)}{(e.Path is { } p ? p + ": " : "")}{DataJson.Message(e)}";
            return false;
        }
        if (rig == null) { error = "expected a rig, got null"; return false; }
        // Its numbers within their ranges and nothing null that must be there, then its names resolved.
        error = ContentChecker.Check(rig, "rig", out _)?.ToString()["rig: ".Length..] ?? rig.Prepare();
        if (error != null) { rig = null; return false; }
        return true;
    }

    /// <summary>
    /// Reads <c>content/&lt;path&gt;.json</c> once per content library; later calls share the rig
    /// (rigs are only read by puppets, never changed). Errors name the file and are logged by the caller.
    /// </summary>
    public static bool TryLoad(ContentLibrary library, string path, out PuppetRig? rig, out ContentError? error)
    {
        var cache = loaded.GetOrCreateValue(library);
        lock (cache)
            if (cache.TryGetValue(path, out rig)) { error = null; return true; }
        rig = null;
        if (!library.TryLoadData<PuppetRig>(path, out var data, out error)) return false;
        if (data.Prepare() is { } problem)
        {
            // "Slots[2].Attachments[0]: polygon 'fin' needs ..." names the object, then says what is wrong with it.
            int colon = problem.IndexOf(": ", StringComparison.Ordinal);
            error = colon > 0
                ? new ContentError(path + ".json", problem[..colon], null, problem[(colon + 2)..])
                : new ContentError(path + ".json", null, null, problem);
            return false;
        }
        lock (cache) cache[path] = data;
        rig = data;
        return true;
    }

    /// <summary><see cref="TryLoad(ContentLibrary, string, out PuppetRig?, out ContentError?)"/> on the game's library, logging a failure.</summary>
    public static PuppetRig? Load(string path)
    {
        if (TryLoad(Resources.Library, path, out var rig, out var error)) return rig;
        Log.Error($"Puppet rig: {error}");
        return null;
    }
}

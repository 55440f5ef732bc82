using System.Numerics;

namespace Rivulet.Engine.Rendering;

/// <summary>What one slot draws this frame, in draw order.</summary>
public readonly record struct PuppetSlotPose(int Bone, PuppetAttachment? Attachment, Color Color);

/// <summary>
/// Runs a <see cref="PuppetRig"/>: a skin chosen by name, one animation track with a queue, and the
/// bone transforms the host draws the slots' shapes with. Each Update advances the track, poses the
/// bones (setup pose plus the animation, crossfaded from the previous one for <see cref="MixDuration"/>)
/// and composes them into matrices in the puppet object's own space.
/// </summary>
public sealed class SkeletalPuppet : Component
{
    private struct BoneLocal
    {
        public Vector2 Position;
        public float Rotation;
        public Vector2 Scale;
    }

    private struct TrackEntry
    {
        public PuppetAnimation Animation;
        public bool Loop;
        public float TimeScale;
        public float Delay;
        public float Time;
        public float NextAt; // track time at which the queued entry takes over
    }

    private PuppetRig? rig; // shared with copies: rigs are data, never changed by a puppet
    [NonSerialized] private BoneLocal[] pose = [], mixFrom = [];
    [NonSerialized] private Matrix3x2[] bones = [];
    [NonSerialized] private PuppetSlotPose[] slots = [];
    [NonSerialized] private int[] skinAttachment = [], slotAttachment = [];
    [NonSerialized] private Color[] skinColor = [], slotColor = [];
    private PuppetSkin? skin; // data of the shared rig: a copy keeps the look
    [NonSerialized] private TrackEntry current, previous;
    [NonSerialized] private bool hasCurrent, hasPrevious, completedOnce;
    [NonSerialized] private float mixTime, idleTime;
    [NonSerialized] private Queue<TrackEntry>? queue;

    /// <summary>Content path of the rig ("Rigs/fish"), read when the puppet wakes if no rig was set in code.</summary>
    public string RigPath { get; set; } = "";
    /// <summary>Skin applied when the rig is set; empty: the slots' own attachments and colours.</summary>
    public string DefaultSkin { get; set; } = "";
    /// <summary>Animation started (looping) when the puppet starts; empty: none.</summary>
    public string DefaultAnimation { get; set; } = "";
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds over which a new animation blends in from the previous one (0: cut).</summary>
    public float MixDuration { get; set; } = 0.1f;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Tints every slot.</summary>
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>Raised with the animation's name each time it plays to its end (every loop, for a looping one).</summary>
    public SceneEvent<string> AnimationCompleted = new();

    public PuppetRig? Rig
    {
        get => rig;
        set
        {
            if (value != null && !value.prepared && value.Prepare() is { } problem)
            {
                Log.Error($"SkeletalPuppet on '{Name}': rig '{value.Name}' is not usable: {problem}");
                value = null;
            }
            rig = value;
            skin = null;
            Initialize();
        }
    }

    /// <summary>Fresh pose buffers and an empty track for the current rig, keeping the skin if one is set.</summary>
    private void Initialize()
    {
        hasCurrent = hasPrevious = false;
        queue?.Clear();
        Allocate();
        if (rig != null && skin == null && DefaultSkin.Length > 0) SetSkin(DefaultSkin);
        else ApplySkin();
        Pose();
    }

    public string SkinName => skin?.Name ?? "";
    /// <summary>Name of the animation on the track; empty when the track is empty.</summary>
    public string CurrentAnimation => hasCurrent ? current.Animation.Name : "";
    public bool CurrentLoop => hasCurrent && current.Loop;
    /// <summary>Seconds the current animation has played (scaled by its time scale).</summary>
    public float TrackTime => hasCurrent ? current.Time : 0f;
    /// <summary>Whether the current animation has reached its end at least once.</summary>
    public bool IsComplete => hasCurrent && completedOnce;
    public int QueuedCount => queue?.Count ?? 0;

    public int BoneCount => bones.Length;
    /// <summary>Each bone's frame in the puppet object's space (multiply by <see cref="ObjectToWorld"/> for the world).</summary>
    public ReadOnlySpan<Matrix3x2> BoneMatrices => bones;
    /// <summary>The slots in draw order with what they show and their final colour.</summary>
    public ReadOnlySpan<PuppetSlotPose> SlotPoses => slots;

    public Matrix3x2 ObjectToWorld
    {
        get
        {
            var s = Transform.LossyScale;
            var p = Transform.Position;
            return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(Transform.Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>The frame a slot's shape is drawn in, in world space.</summary>
    public Matrix3x2 GetAttachmentMatrix(int slot)
    {
        var s = slots[slot];
        var a = s.Attachment;
        var local = a == null ? Matrix3x2.Identity : Matrix3x2.CreateRotation(a.Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(a.Offset);
        return local * bones[s.Bone] * ObjectToWorld;
    }

    public Vector2 GetBoneWorldPosition(int bone) => Vector2.Transform(Vector2.Zero, bones[bone] * ObjectToWorld);
    public float GetBoneWorldRotation(int bone)
    {
        var m = bones[bone] * ObjectToWorld;
        return MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
    }

    // ---- skins -----------------------------------------------------------------------------
    /// <summary>Switches the look. An unknown name is logged and keeps the current skin.</summary>
    public bool SetSkin(string name)
    {
        if (rig == null) { Log.Error($"SkeletalPuppet on '{Name}': no rig to set skin '{name}' on"); return false; }
        var found = rig.FindSkin(name);
        if (found == null)
        {
            Log.Error($"SkeletalPuppet on '{Name}': rig '{rig.Name}' has no skin '{name}'; keeping '{SkinName}'");
            return false;
        }
        skin = found;
        ApplySkin();
        Pose();
        return true;
    }

    private void ApplySkin()
    {
        if (rig == null) return;
        for (int i = 0; i < rig.Slots.Count; i++)
        {
            skinAttachment[i] = rig.Slots[i].setupAttachment;
            skinColor[i] = rig.Slots[i].Color;
        }
        if (skin == null) return;
        foreach (var e in skin.Slots)
        {
            if (e.attachmentIndex != -2) skinAttachment[e.slotIndex] = e.attachmentIndex;
            if (e.Color is { } c) skinColor[e.slotIndex] = c;
        }
    }

    // ---- track -----------------------------------------------------------------------------
    /// <summary>Plays an animation now, dropping the queue. An unknown name is logged and changes nothing.</summary>
    public bool SetAnimation(string name, bool loop, float timeScale = 1f)
    {
        if (Find(name) is not { } anim) return false;
        queue?.Clear();
        Begin(new TrackEntry { Animation = anim, Loop = loop, TimeScale = timeScale });
        return true;
    }

    /// <summary>
    /// Queues an animation after the last one queued: it starts <paramref name="delay"/> seconds after
    /// the one before it ends (a looping one: at the end of the loop it is in). With nothing playing it
    /// starts after <paramref name="delay"/>.
    /// </summary>
    public bool AddAnimation(string name, bool loop, float delay = 0f, float timeScale = 1f)
    {
        if (Find(name) is not { } anim) return false;
        var entry = new TrackEntry { Animation = anim, Loop = loop, TimeScale = timeScale, Delay = delay };
        if (!hasCurrent && (queue == null || queue.Count == 0) && delay <= 0) { Begin(entry); return true; }
        queue ??= new Queue<TrackEntry>(4);
        queue.Enqueue(entry);
        if (queue.Count == 1) { idleTime = 0; ScheduleNext(); }
        return true;
    }

    /// <summary>Empties the track and the queue; the bones go back to the setup pose.</summary>
    public void ClearTrack()
    {
        hasCurrent = hasPrevious = false;
        queue?.Clear();
        Pose();
    }

    private PuppetAnimation? Find(string name)
    {
        if (rig == null) { Log.Error($"SkeletalPuppet on '{Name}': no rig to play '{name}' on"); return null; }
        var anim = rig.FindAnimation(name);
        if (anim == null) Log.Error($"SkeletalPuppet on '{Name}': rig '{rig.Name}' has no animation '{name}'");
        return anim;
    }

    private void Begin(TrackEntry entry)
    {
        if (hasCurrent && MixDuration > 0) { previous = current; hasPrevious = true; mixTime = 0; }
        else hasPrevious = false;
        current = entry;
        hasCurrent = true;
        completedOnce = false;
        ScheduleNext();
    }

    private void ScheduleNext()
    {
        if (!hasCurrent || queue == null || queue.Count == 0) return;
        float d = current.Animation.Length;
        float end = d;
        if (current.Loop && d > 0 && current.Time > d) end = MathF.Ceiling(current.Time / d) * d;
        current.NextAt = end + queue.Peek().Delay;
    }

    // ---- frame -----------------------------------------------------------------------------
    protected override void Awake()
    {
        if (rig == null && RigPath.Length > 0) Rig = PuppetRig.Load(RigPath);
        else if (pose == null) Initialize(); // a copy made by Instantiate: shared rig and skin, no buffers yet
    }

    protected override void Start()
    {
        if (rig != null && DefaultAnimation.Length > 0 && !hasCurrent) SetAnimation(DefaultAnimation, true);
    }

    protected override void Update()
    {
        if (rig == null) return;
        float dt = (UseUnscaledTime ? Scene.Time.UnscaledDeltaTime : Scene.Time.DeltaTime) * TimeScale;
        string? completed = Advance(dt);
        Pose();
        if (completed != null) AnimationCompleted.Invoke(completed);
    }

    /// <summary>Moves the track on; returns the name of an animation that just completed, if any.</summary>
    private string? Advance(float dt)
    {
        string? completed = null;
        if (hasPrevious)
        {
            previous.Time += dt * previous.TimeScale;
            mixTime += dt;
            if (mixTime >= MixDuration) hasPrevious = false;
        }
        if (hasCurrent)
        {
            float before = current.Time;
            current.Time += dt * current.TimeScale;
            float d = current.Animation.Length;
            bool done = current.Loop && d > 0
                ? MathF.Floor(current.Time / d) > MathF.Floor(before / d)
                : (before < d && current.Time >= d) || (d == 0 && !completedOnce);
            if (done) { completed = current.Animation.Name; completedOnce = true; }
            if (queue is { Count: > 0 } && current.Time >= current.NextAt)
            {
                var next = queue.Dequeue();
                next.Time = current.Time - current.NextAt; // the overshoot belongs to the next one
                Begin(next);
            }
        }
        else if (queue is { Count: > 0 })
        {
            idleTime += dt;
            if (idleTime >= queue.Peek().Delay)
            {
                var next = queue.Dequeue();
                next.Time = idleTime - next.Delay;
                Begin(next);
            }
        }
        return completed;
    }

    private void Allocate()
    {
        int nb = rig?.Bones.Count ?? 0, ns = rig?.Slots.Count ?? 0;
        pose = new BoneLocal[nb];
        mixFrom = new BoneLocal[nb];
        bones = new Matrix3x2[nb];
        slots = new PuppetSlotPose[ns];
        skinAttachment = new int[ns];
        slotAttachment = new int[ns];
        skinColor = new Color[ns];
        slotColor = new Color[ns];
    }

    private void Pose()
    {
        if (rig == null) return;
        var rb = rig.Bones;
        SetupPose(pose);
        if (hasCurrent) ApplyBones(current, pose);
        if (hasPrevious && MixDuration > 0)
        {
            SetupPose(mixFrom);
            ApplyBones(previous, mixFrom);
            float a = Math.Clamp(mixTime / MixDuration, 0f, 1f);
            for (int i = 0; i < pose.Length; i++)
            {
                ref var to = ref pose[i];
                var from = mixFrom[i];
                to.Position = Vector2.Lerp(from.Position, to.Position, a);
                to.Rotation = from.Rotation + MathUtil.WrapAngle(to.Rotation - from.Rotation) * a;
                to.Scale = Vector2.Lerp(from.Scale, to.Scale, a);
            }
        }
        for (int i = 0; i < rb.Count; i++)
        {
            var l = pose[i];
            var local = Matrix3x2.CreateScale(l.Scale) * Matrix3x2.CreateRotation(l.Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(l.Position);
            int parent = rb[i].parentIndex;
            bones[i] = parent >= 0 ? local * bones[parent] : local;
        }

        for (int i = 0; i < slotAttachment.Length; i++) { slotAttachment[i] = skinAttachment[i]; slotColor[i] = skinColor[i]; }
        if (hasCurrent) ApplySlots(current);
        var rs = rig.Slots;
        var tint = Color;
        for (int i = 0; i < rs.Count; i++)
        {
            int a = slotAttachment[i];
            var att = a >= 0 ? rs[i].Attachments[a] : null;
            var c = Multiply(slotColor[i], att?.Color ?? Color.White);
            slots[i] = new PuppetSlotPose(rs[i].boneIndex, att, Multiply(c, tint));
        }
    }

    private void SetupPose(BoneLocal[] into)
    {
        var rb = rig!.Bones;
        for (int i = 0; i < rb.Count; i++)
            into[i] = new BoneLocal { Position = rb[i].Position, Rotation = rb[i].Rotation, Scale = rb[i].Scale };
    }

    private static float SampleTime(in TrackEntry e)
    {
        float d = e.Animation.Length;
        if (d <= 0) return 0;
        return e.Loop ? e.Time % d : MathF.Min(e.Time, d);
    }

    private static void ApplyBones(in TrackEntry e, BoneLocal[] into)
    {
        float t = SampleTime(e);
        foreach (var tl in e.Animation.Bones)
        {
            ref var b = ref into[tl.boneIndex];
            if (tl.Rotate.Count > 0) b.Rotation += SampleRotate(tl.Rotate, t);
            if (tl.Translate.Count > 0) b.Position += SampleVector(tl.Translate, t);
            if (tl.Scale.Count > 0) b.Scale *= SampleVector(tl.Scale, t);
        }
    }

    private void ApplySlots(in TrackEntry e)
    {
        float t = SampleTime(e);
        foreach (var tl in e.Animation.Slots)
        {
            var keys = tl.Attachment;
            if (keys.Count > 0 && t >= keys[0].Time)
            {
                int k = 0;
                while (k + 1 < keys.Count && t >= keys[k + 1].Time) k++;
                slotAttachment[tl.slotIndex] = keys[k].index;
            }
            if (tl.Color.Count > 0) slotColor[tl.slotIndex] = SampleColor(tl.Color, t);
        }
    }

    // Keys are few per timeline (a handful per second of animation), so a forward scan is enough.
    private static float SampleRotate(List<RotateKey> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Angle;
        for (int i = 1; i < keys.Count; i++)
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                return a.Angle + (keys[i].Angle - a.Angle) * Easing.Evaluate(a.Curve, Progress(a.Time, keys[i].Time, t));
            }
        return keys[^1].Angle;
    }

    private static Vector2 SampleVector(List<VectorKey> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                return Vector2.Lerp(a.Value, keys[i].Value, Easing.Evaluate(a.Curve, Progress(a.Time, keys[i].Time, t)));
            }
        return keys[^1].Value;
    }

    private static Color SampleColor(List<ColorKey> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
            if (t < keys[i].Time)
            {
                var a = keys[i - 1];
                return Color.Lerp(a.Color, keys[i].Color, Easing.Evaluate(a.Curve, Progress(a.Time, keys[i].Time, t)));
            }
        return keys[^1].Color;
    }

    private static float Progress(float from, float to, float t) => to > from ? (t - from) / (to - from) : 1f;

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

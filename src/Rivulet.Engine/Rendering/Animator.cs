/*
 * Turns the clips and state machines of an AnimatorController into property values on scene
 * objects, frame by frame. Bind runs before anything that reads run-time state: it checks the
 * controller, maps each clip track to a shared Channel, records rest values and puts each layer in
 * its default state. Update then lets each layer take at most one transition and advance its
 * clock, and Apply blends the layers and writes the results. Transitions read the parameters and
 * triggers that game code sets. Positions within states live here, because a controller may be
 * shared.
 */
using System.Numerics;

namespace Rivulet.Engine.Rendering;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: pauses with the game.</summary>
    Normal,
    /// <summary>Real time: UI that keeps moving while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the small tweens of an <see cref="AnimatorController"/>: each layer runs a state machine
/// whose states play clips; triggers and bool/float parameters move between states. Every property
/// the controller animates is owned by the animator: each frame it starts from the value it had when
/// the animator bound to it (its rest value) and applies the layers in order, each blended by its
/// weight, so a state without a track for a property puts it back at rest.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// One property of one object, shared by every track that targets that pair, so layers blend
    /// into a single Value that is written once per frame.
    /// </summary>
    private sealed class Channel
    {
        public required Transform Transform;
        public UI.UIRect? Rect;
        public UI.CanvasGroup? Group;
        /// <summary>
        /// Filled only for an Alpha channel on an object without a canvas group; empty otherwise.
        /// </summary>
        public IColorTarget[] Tints = [];
        public AnimatedProperty Property;
        public float Rest;
        public float Value;
    }

    /// <summary>
    /// A struct held in an array, so changes must go through the array slot or a ref; a local copy
    /// would lose them.
    /// </summary>
    private struct LayerRun
    {
        /// <summary>
        /// Index into the layer's States; the frame code treats a negative index as no state and
        /// skips the layer.
        /// </summary>
        public int State;
        /// <summary>
        /// Seconds into the clip, after both the animator's and the state's speed have been
        /// applied.
        /// </summary>
        public float Time;
        public float Weight;
    }

    [NonSerialized] private List<Channel>? channels;
    [NonSerialized] private Dictionary<AnimationClip, int[]>? clipChannels; // channel of each track, -1 if its target is missing
    [NonSerialized] private LayerRun[]? layers;
    /// <summary>
    /// Indexed by layer, then state; null for a state that plays no clip. Resolved while binding so
    /// that no clip is looked up by name each frame.
    /// </summary>
    [NonSerialized] private AnimationClip?[][]? stateClips;
    [NonSerialized] private Dictionary<string, float>? parameters;
    [NonSerialized] private HashSet<string>? triggers;
    /// <summary>
    /// The controller the arrays above were built from. Null or a mismatch with the controller
    /// field makes Bind rebuild them.
    /// </summary>
    [NonSerialized] private AnimatorController? bound;
    private AnimatorController? controller;

    /// <summary>
    /// Assigning even the same controller forces a new bind, which returns each layer to its
    /// default state and reads rest values again from the objects as they are then. Parameters and
    /// triggers are kept.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set { controller = value; bound = null; } // binds again on the next update
    }

    /// <summary>Content path of a controller file ("UI/Animations/Popup"), read when the animator wakes if none was set in code.</summary>
    public string ControllerPath { get; set; } = "";

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    private Dictionary<string, float> Parameters => parameters ??= new Dictionary<string, float>(StringComparer.Ordinal);
    private HashSet<string> Triggers => triggers ??= new HashSet<string>(StringComparer.Ordinal);

    // ---- parameters ------------------------------------------------------------------------
    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Triggers.Add(name);
    public void ResetTrigger(string name) => Triggers.Remove(name);
    public bool IsTriggerSet(string name) => Triggers.Contains(name);
    /// <summary>
    /// Bools share the float table as 1 and 0, so a bool and a float of the same name are one
    /// value.
    /// </summary>
    public void SetBool(string name, bool value) => Parameters[name] = value ? 1f : 0f;
    public bool GetBool(string name) => Parameters.TryGetValue(name, out var v) && v != 0f;
    public void SetFloat(string name, float value) => Parameters[name] = value;
    public float GetFloat(string name) => Parameters.TryGetValue(name, out var v) ? v : 0f;

    // ---- layers and states -----------------------------------------------------------------
    public int LayerCount => controller?.Layers.Count ?? 0;

    /// <summary>
    /// Reads the assigned controller without binding, so it works before the first update; the
    /// first layer of that name wins, and -1 means none.
    /// </summary>
    public int GetLayerIndex(string name)
    {
        var ls = controller?.Layers;
        if (ls != null) for (int i = 0; i < ls.Count; i++) if (ls[i].Name == name) return i;
        return -1;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        // Bind must come first, as it creates the layers array. The uint cast turns a negative
        // index into a huge one, so one comparison rejects both ends.
        if (!Bind() || (uint)layer >= (uint)layers!.Length) { Log.Error($"Animator on '{Name}': no layer {layer}"); return; }
        layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => Bind() && (uint)layer < (uint)layers!.Length ? layers[layer].Weight : 0f;

    /// <summary>Switches <paramref name="layer"/> to a state at once, from its start. An unknown state is logged and changes nothing.</summary>
    public bool Play(string stateName, int layer = 0)
    {
        // Play may come before Start; binding then happens here, and rest values are read at this
        // moment.
        if (!Bind() || (uint)layer >= (uint)layers!.Length) { Log.Error($"Animator on '{Name}': cannot play '{stateName}': no controller or no layer {layer}"); return false; }
        int index = StateIndex(layer, stateName);
        if (index < 0) { Log.Error($"Animator on '{Name}': layer '{controller!.Layers[layer].Name}' has no state '{stateName}'"); return false; }
        Enter(layer, index);
        return true;
    }

    /// <summary>Name of the state <paramref name="layer"/> is in; empty without a controller.</summary>
    public string GetCurrentStateName(int layer = 0)
        => Bind() && (uint)layer < (uint)layers!.Length && layers[layer].State >= 0 ? bound!.Layers[layer].States[layers[layer].State].Name : "";

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>Seconds into the current state's clip (looping states wrap).</summary>
    public float GetStateTime(int layer = 0) => Bind() && (uint)layer < (uint)layers!.Length ? layers[layer].Time : 0f;

    // ---- frame -----------------------------------------------------------------------------
    protected override void Awake()
    {
        // A controller already set in code wins over the path.
        if (controller != null || ControllerPath.Length == 0) return;
        if (AnimatorController.TryLoad(Resources.Library, ControllerPath, out var loaded, out var error)) Controller = loaded;
        else Log.Error($"Animator on '{Name}': {error}");
    }

    /// <summary>
    /// Captures rest values before the first update moves anything; does nothing if an earlier call
    /// already bound this controller.
    /// </summary>
    protected override void Start() => Bind();

    protected override void Update()
    {
        if (!Bind()) return;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Scene.Time.UnscaledDeltaTime : Scene.Time.DeltaTime) * Speed;
        var ctrl = bound!;
        for (int l = 0; l < layers!.Length; l++)
        {
            // Layers run in order and share the triggers, so a trigger used by one layer is
            // already gone when a later layer checks it in the same frame.
            TakeTransition(l, ctrl.Layers[l]);
            Advance(l, ctrl.Layers[l], dt);
        }
        Apply();
    }

    private void TakeTransition(int l, AnimatorLayer layer)
    {
        var current = layers![l].State >= 0 ? layer.States[layers[l].State].Name : "";
        // The first transition that matches wins, so list order is priority. One with an empty
        // From also matches when its target is the current state, and then restarts it.
        foreach (var t in layer.Transitions)
        {
            if (t.From.Length > 0 && t.From != current) continue;
            if (t.Trigger.Length > 0 && !Triggers.Contains(t.Trigger)) continue;
            if (!ConditionsHold(t.Conditions)) continue;
            // Used up only once the conditions have passed; until then the trigger stays set and
            // can fire on a later frame.
            if (t.Trigger.Length > 0) Triggers.Remove(t.Trigger);
            Enter(l, StateIndex(l, t.To));
            return;
        }
    }

    private bool ConditionsHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
        {
            // A parameter that was never set reads as 0, so it satisfies False. Greater and Less
            // are strict: a value equal to the threshold meets neither.
            float v = GetFloat(c.Parameter);
            bool ok = c.Mode switch
            {
                ConditionMode.True => v != 0f,
                ConditionMode.False => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Advance(int l, AnimatorLayer layer, float dt)
    {
        ref var run = ref layers![l];
        if (run.State < 0) return;
        var state = layer.States[run.State];
        var clip = stateClips![l][run.State];
        float duration = clip?.Duration ?? 0f;
        run.Time += dt * state.Speed;
        switch (state.Wrap)
        {
            case StateWrap.Loop:
                // The remainder keeps the overshoot, so loops stay in step: with a 0.5 s clip,
                // 0.45 + 0.1 gives 0.55, which wraps to 0.05. The zero check avoids a NaN from the
                // remainder.
                if (duration > 0) run.Time %= duration; else run.Time = 0;
                break;
            case StateWrap.Hold:
                run.Time = MathF.Min(run.Time, duration);
                break;
            default:
                // A Once state without a clip has duration 0, so it normally moves on in its first
                // frame. Enter restarts at 0, dropping any overshoot; if no next state is found,
                // time is pinned to the end and the last frame stays.
                if (run.Time >= duration)
                {
                    int next = StateIndex(l, state.Next.Length > 0 ? state.Next : layer.DefaultState);
                    if (next >= 0) Enter(l, next); else run.Time = duration;
                }
                break;
        }
    }

    private void Enter(int l, int state)
    {
        layers![l].State = state;
        layers[l].Time = 0;
    }

    private void Apply()
    {
        var chs = channels!;
        // Starting from rest keeps a partial weight from blending with the previous frame's result
        // and creeping toward the sample.
        for (int i = 0; i < chs.Count; i++) chs[i].Value = chs[i].Rest;
        for (int l = 0; l < layers!.Length; l++)
        {
            var run = layers[l];
            if (run.State < 0 || run.Weight <= 0) continue;
            var clip = stateClips![l][run.State];
            if (clip == null) continue;
            var map = clipChannels![clip];
            var tracks = clip.Tracks;
            for (int t = 0; t < tracks.Count; t++)
            {
                if (map[t] < 0) continue;
                var ch = chs[map[t]];
                // Moves the value toward the sample by the weight. From rest 0, a full-weight
                // layer sampling 10 gives 10; a next layer sampling 20 at weight 0.5 gives 10 +
                // (20 - 10) * 0.5 = 15.
                ch.Value += (tracks[t].Sample(run.Time) - ch.Value) * run.Weight;
            }
        }
        // Writes every channel, even those no track touched this frame, so changes other code
        // makes to an animated property are overwritten.
        for (int i = 0; i < chs.Count; i++) Write(chs[i], chs[i].Value);
    }

    // ---- binding ---------------------------------------------------------------------------
    private int StateIndex(int layer, string name)
    {
        var states = bound!.Layers[layer].States;
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return i;
        return -1;
    }

    /// <summary>Resolves the controller's targets once; false when there is nothing to play.</summary>
    private bool Bind()
    {
        if (bound != null && bound == controller) return true;
        if (controller == null) return false;
        if (controller.Validate() is { } problem)
        {
            Log.Error($"Animator on '{Name}': {problem}");
            // Clearing the controller makes later calls stop at the null check, so the problem is
            // not logged again every frame.
            controller = null;
            return false;
        }
        var ctrl = controller;
        // Set before the loops below because StateIndex reads it.
        bound = ctrl;
        channels = new List<Channel>();
        clipChannels = new Dictionary<AnimationClip, int[]>(ReferenceEqualityComparer.Instance);
        foreach (var clip in ctrl.Clips)
        {
            // Apply indexes this map by track number, so a clip's track list must not grow while
            // it is bound.
            var map = new int[clip.Tracks.Count];
            for (int t = 0; t < map.Length; t++) map[t] = ChannelFor(clip.Tracks[t]);
            clipChannels[clip] = map;
        }
        layers = new LayerRun[ctrl.Layers.Count];
        stateClips = new AnimationClip?[ctrl.Layers.Count][];
        for (int l = 0; l < layers.Length; l++)
        {
            var layer = ctrl.Layers[l];
            // A plain loop: a lambda here would capture ctrl and cost an allocation on every call of Bind.
            var clips = new AnimationClip?[layer.States.Count];
            for (int s = 0; s < clips.Length; s++) clips[s] = ctrl.FindClip(layer.States[s].Clip);
            stateClips[l] = clips;
            // Index 0 exists because Validate rejects a layer without states; it also rejects a
            // default name that matches no state.
            int def = layer.DefaultState.Length > 0 ? StateIndex(l, layer.DefaultState) : 0;
            layers[l] = new LayerRun { State = def, Time = 0, Weight = layer.Weight };
        }
        return true;
    }

    private int ChannelFor(AnimationTrack track)
    {
        var target = track.Target.Length == 0 ? SceneObject : SceneObject.Find(track.Target) ?? SceneObject.FindDeep(track.Target);
        if (target == null)
        {
            Log.Warn($"Animator on '{Name}': no child '{track.Target}' to animate; its track is skipped");
            return -1;
        }
        var chs = channels!;
        // Scale and ScaleX count as different properties, so using both on one object makes two
        // channels, and the one created later is written last.
        for (int i = 0; i < chs.Count; i++)
            if (chs[i].Transform == target.Transform && chs[i].Property == track.Property) return i;
        var ch = new Channel
        {
            Transform = target.Transform,
            Rect = target.GetComponent<UI.UIRect>(),
            Group = target.GetComponent<UI.CanvasGroup>(),
            Property = track.Property,
        };
        if (track.Property == AnimatedProperty.Alpha && ch.Group == null)
        {
            var tints = new List<IColorTarget>();
            target.GetComponents(tints);
            ch.Tints = tints.ToArray();
        }
        // Must follow the Tints step, since Read may take alpha from the first tint.
        ch.Rest = ch.Value = Read(ch);
        chs.Add(ch);
        return chs.Count - 1;
    }

    /// <summary>
    /// Picks its source in the same order as Write: the UI rect before the transform, the group
    /// before the tints. Scale takes its single number from x.
    /// </summary>
    private static float Read(Channel ch)
    {
        var tr = ch.Transform;
        return ch.Property switch
        {
            AnimatedProperty.PositionX => ch.Rect?.AnchoredPosition.X ?? tr.LocalPosition.X,
            AnimatedProperty.PositionY => ch.Rect?.AnchoredPosition.Y ?? tr.LocalPosition.Y,
            AnimatedProperty.Rotation => tr.LocalRotation,
            AnimatedProperty.ScaleX or AnimatedProperty.Scale => tr.LocalScale.X,
            AnimatedProperty.ScaleY => tr.LocalScale.Y,
            _ => ch.Group?.Alpha ?? (ch.Tints.Length > 0 ? ch.Tints[0].Color.A : 1f),
        };
    }

    /// <summary>
    /// Replaces just the animated component and keeps the others, so separate x and y channels do
    /// not undo each other.
    /// </summary>
    private static void Write(Channel ch, float v)
    {
        var tr = ch.Transform;
        switch (ch.Property)
        {
            case AnimatedProperty.PositionX:
                if (ch.Rect != null) ch.Rect.AnchoredPosition = ch.Rect.AnchoredPosition with { X = v };
                else tr.LocalPosition = tr.LocalPosition with { X = v };
                break;
            case AnimatedProperty.PositionY:
                if (ch.Rect != null) ch.Rect.AnchoredPosition = ch.Rect.AnchoredPosition with { Y = v };
                else tr.LocalPosition = tr.LocalPosition with { Y = v };
                break;
            case AnimatedProperty.Rotation: tr.LocalRotation = v; break;
            case AnimatedProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
            case AnimatedProperty.Scale: tr.LocalScale = new Vector3(v, v, tr.LocalScale.Z); break;
            default:
                if (ch.Group != null) ch.Group.Alpha = v;
                else foreach (var t in ch.Tints) t.Color = t.Color.WithAlpha(v);
                break;
        }
    }
}

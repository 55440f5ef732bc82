using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Rivulet.Engine.Content;

namespace Rivulet.Engine.Rendering;

/// <summary>What a track of an <see cref="AnimationClip"/> moves.</summary>
public enum AnimatedProperty
{
    /// <summary>Local x (a UI element's anchored x).</summary>
    PositionX,
    PositionY,
    /// <summary>Local rotation in degrees.</summary>
    Rotation,
    ScaleX,
    ScaleY,
    /// <summary>Both scale axes at once.</summary>
    Scale,
    /// <summary>A canvas group's alpha, else the alpha of every tinted component on the object.</summary>
    Alpha,
}

public struct Keyframe
{
    public float Time;
    public float Value;
    /// <summary>How the value travels to the next key.</summary>
    public Ease Ease;

    public Keyframe(float time, float value, Ease ease = Ease.Linear) { Time = time; Value = value; Ease = ease; }
}

/// <summary>One property of one object over time.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path of a child ("Body/Lid") relative to the animator's object, or its name anywhere below; "" is the object itself.</summary>
    public string Target { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    /// <summary>Keys in time order.</summary>
    public List<Keyframe> Keys { get; set; } = new();

    public float Duration => Keys.Count == 0 ? 0 : Keys[^1].Time;

    public float Sample(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time < keys[i].Time)
            {
                var a = keys[i - 1];
                float span = keys[i].Time - a.Time;
                float t = span > 0 ? (time - a.Time) / span : 1f;
                return a.Value + (keys[i].Value - a.Value) * Easing.Evaluate(a.Ease, t);
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>A small tween: tracks of keys on the object and its children.</summary>
public sealed class AnimationClip
{
    public AnimationClip() { }
    public AnimationClip(string name) => Name = name;

    public string Name { get; set; } = "";
    public List<AnimationTrack> Tracks { get; set; } = new();

    /// <summary>The time of the last key of any track.</summary>
    [JsonIgnore]
    public float Duration
    {
        get
        {
            float d = 0;
            foreach (var t in Tracks) d = MathF.Max(d, t.Duration);
            return d;
        }
    }

    /// <summary>Adds a track and returns the clip, so a clip reads as one expression in code.</summary>
    public AnimationClip Add(string target, AnimatedProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack { Target = target, Property = property, Keys = [.. keys] });
        return this;
    }
}

public enum StateWrap
{
    /// <summary>Plays once, then moves to <see cref="AnimatorState.Next"/> (or the layer's default state).</summary>
    Once,
    Loop,
    /// <summary>Plays once and stays on the last frame.</summary>
    Hold,
}

public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    /// <summary>Name of a clip of the controller; empty means "leave every property at rest".</summary>
    public string Clip { get; set; } = "";
    public StateWrap Wrap { get; set; } = StateWrap.Once;
    public float Speed { get; set; } = 1f;
    /// <summary>Where a <see cref="StateWrap.Once"/> state goes when it ends; empty: the layer's default.</summary>
    public string Next { get; set; } = "";
}

public enum ConditionMode { True, False, Greater, Less }

/// <summary>A bool or float parameter test.</summary>
public struct AnimatorCondition
{
    public string Parameter;
    public ConditionMode Mode;
    public float Threshold;

    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0) { Parameter = parameter; Mode = mode; Threshold = threshold; }
}

/// <summary>Moves a layer to <see cref="To"/> when its trigger is set and its conditions hold.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; empty means from any state.</summary>
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    /// <summary>A trigger that fires it (and is used up); empty for a transition on conditions only.</summary>
    public string Trigger { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; set; } = new();
}

public sealed class AnimatorLayer
{
    public string Name { get; set; } = "Base";
    /// <summary>0..1: how much this layer overrides the layers before it.</summary>
    public float Weight { get; set; } = 1f;
    public string DefaultState { get; set; } = "";
    public List<AnimatorState> States { get; set; } = new();
    public List<AnimatorTransition> Transitions { get; set; } = new();

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// Clips and state machines of an <see cref="Animator"/>, built in code or read from a data file.
/// One controller may be shared by many animators; they keep their own state.
/// </summary>
public sealed class AnimatorController
{
    public List<AnimationClip> Clips { get; set; } = new();
    public List<AnimatorLayer> Layers { get; set; } = new();

    public AnimationClip? FindClip(string name)
    {
        if (name.Length == 0) return null;
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }

    /// <summary>The first problem found (a state naming a missing clip, …), or null when the controller is sound.</summary>
    public string? Validate()
    {
        if (Layers.Count == 0) return "the controller has no layers";
        for (int l = 0; l < Layers.Count; l++)
        {
            var layer = Layers[l];
            string where = $"layer '{layer.Name}'";
            if (layer.States.Count == 0) return $"{where} has no states";
            var names = new HashSet<string>();
            foreach (var s in layer.States)
            {
                if (!names.Add(s.Name)) return $"{where}: state '{s.Name}' appears twice";
                if (s.Clip.Length > 0 && FindClip(s.Clip) == null) return $"{where}: state '{s.Name}' plays clip '{s.Clip}', which the controller does not have";
            }
            if (layer.DefaultState.Length > 0 && !names.Contains(layer.DefaultState)) return $"{where}: default state '{layer.DefaultState}' does not exist";
            foreach (var s in layer.States)
                if (s.Next.Length > 0 && !names.Contains(s.Next)) return $"{where}: state '{s.Name}' goes next to '{s.Next}', which does not exist";
            foreach (var t in layer.Transitions)
            {
                if (!names.Contains(t.To)) return $"{where}: a transition goes to '{t.To}', which does not exist";
                if (t.From.Length > 0 && !names.Contains(t.From)) return $"{where}: a transition leaves '{t.From}', which does not exist";
            }
        }
        return null;
    }

    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, AnimatorController>> loaded = new();

    /// <summary>Reads and checks <c>content/&lt;path&gt;.json</c>, once per content library (animators only read controllers).</summary>
    public static bool TryLoad(ContentLibrary library, string path, out AnimatorController? controller, out ContentError? error)
    {
        var cache = loaded.GetOrCreateValue(library);
        lock (cache)
            if (cache.TryGetValue(path, out controller)) { error = null; return true; }
        controller = null;
        if (!library.TryLoadData<AnimatorController>(path, out var data, out error)) return false;
        if (data.Validate() is { } problem)
        {
            error = new ContentError(path + ".json", null, null, problem);
            return false;
        }
        lock (cache) cache[path] = data;
        controller = data;
        return true;
    }
}

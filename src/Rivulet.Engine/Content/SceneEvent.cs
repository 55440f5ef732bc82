using Rivulet.Engine.Content;

namespace Rivulet.Engine.Content;

/// <summary>
/// A call bound from a level file: a component (or object) and one of its methods, with the argument
/// fixed at load time. A call whose target has been destroyed is skipped.
/// </summary>
internal readonly record struct PersistentCall<TAction>(ResolvedCall Source, TAction Call) where TAction : Delegate
{
    public object Target => Source.Target;
    public bool TargetGone => Target is Component c ? c.IsDestroyed : ((SceneObject)Target).IsDestroyed;
}

/// <summary>
/// An event a designer wires in a level file ("when the tank is full, open the door") and code can
/// listen to at run time. <see cref="Invoke"/> runs the file's calls in order, then the listeners.
/// Listeners may be added or removed while the event runs; the change applies from the next call.
/// A listener that throws stops the rest, like any C# event.
/// </summary>
public sealed class SceneEvent : IFileBoundEvent
{
    private PersistentCall<Action>[] persistent = [];
    private Action[] listeners = [];

    public int PersistentCallCount => persistent.Length;
    public int ListenerCount => listeners.Length;

    /// <summary>The component (or scene object) the file's call <paramref name="index"/> goes to.</summary>
    public object GetPersistentTarget(int index) => persistent[index].Target;
    public string GetPersistentMethodName(int index) => persistent[index].Source.Method.Name;

    public void AddListener(Action listener) => EventListeners.Add(ref listeners, listener);
    public void RemoveListener(Action listener) => EventListeners.Remove(ref listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var calls = persistent;
        for (int i = 0; i < calls.Length; i++)
            if (!calls[i].TargetGone) calls[i].Call();
        var current = listeners;
        for (int i = 0; i < current.Length; i++) current[i]();
    }

    Type? IFileBoundEvent.ArgumentType => null;
    void IFileBoundEvent.BindPersistentCalls(List<ResolvedCall> calls)
        => persistent = calls.Select(c => new PersistentCall<Action>(c, c.ToAction())).ToArray();

    object IFileBoundEvent.CopyForClone(IReadOnlyDictionary<object, object> copies)
    {
        var copy = new SceneEvent();
        copy.persistent = persistent.Select(p => p.Source.RetargetedTo(copies)).Select(c => new PersistentCall<Action>(c, c.ToAction())).ToArray();
        return copy;
    }
}

/// <summary>
/// A <see cref="SceneEvent"/> that carries a value. A file's call either fixes its own argument or,
/// given none, passes the invoked value on to a method taking a <typeparamref name="T"/>.
/// </summary>
public sealed class SceneEvent<T> : IFileBoundEvent
{
    private PersistentCall<Action<T>>[] persistent = [];
    private Action<T>[] listeners = [];

    public int PersistentCallCount => persistent.Length;
    public int ListenerCount => listeners.Length;

    public object GetPersistentTarget(int index) => persistent[index].Target;
    public string GetPersistentMethodName(int index) => persistent[index].Source.Method.Name;

    public void AddListener(Action<T> listener) => EventListeners.Add(ref listeners, listener);
    public void RemoveListener(Action<T> listener) => EventListeners.Remove(ref listeners, listener);
    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var calls = persistent;
        for (int i = 0; i < calls.Length; i++)
            if (!calls[i].TargetGone) calls[i].Call(value);
        var current = listeners;
        for (int i = 0; i < current.Length; i++) current[i](value);
    }

    Type? IFileBoundEvent.ArgumentType => typeof(T);
    void IFileBoundEvent.BindPersistentCalls(List<ResolvedCall> calls)
        => persistent = calls.Select(c => new PersistentCall<Action<T>>(c, c.ToAction<T>())).ToArray();

    object IFileBoundEvent.CopyForClone(IReadOnlyDictionary<object, object> copies)
    {
        var copy = new SceneEvent<T>();
        copy.persistent = persistent.Select(p => p.Source.RetargetedTo(copies)).Select(c => new PersistentCall<Action<T>>(c, c.ToAction<T>())).ToArray();
        return copy;
    }
}

/// <summary>Copy-on-write listener arrays: invoking never allocates and a listener may change the list mid-call.</summary>
internal static class EventListeners
{
    public static void Add<TAction>(ref TAction[] listeners, TAction listener) where TAction : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public static void Remove<TAction>(ref TAction[] listeners, TAction listener) where TAction : Delegate
    {
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0) return;
        var copy = new TAction[listeners.Length - 1];
        Array.Copy(listeners, 0, copy, 0, at);
        Array.Copy(listeners, at + 1, copy, at, listeners.Length - at - 1);
        listeners = copy;
    }
}

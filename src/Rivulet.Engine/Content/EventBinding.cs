using System.Reflection;

namespace Rivulet.Engine.Content;

/// <summary>A call of an event checked against the file's objects: which target, which method, which fixed argument.</summary>
internal readonly record struct ResolvedCall(object Target, MethodInfo Method, bool HasArgument, object? Argument)
{
    /// <summary>The call as a delegate with its argument baked in: invoking it neither boxes nor reflects.</summary>
    public Action ToAction()
    {
        if (Method.GetParameters().Length == 0) return Method.CreateDelegate<Action>(Target);
        var parameter = Method.GetParameters()[0].ParameterType;
        return (Action)bindArgument.MakeGenericMethod(parameter).Invoke(null, [Target, Method, Argument])!;
    }

    public Action<T> ToAction<T>()
    {
        if (!HasArgument && Method.GetParameters().Length == 1) return Method.CreateDelegate<Action<T>>(Target);
        var call = ToAction();
        return _ => call();
    }

    /// <summary>The same call on the copy of its target, when the target was copied along.</summary>
    public ResolvedCall RetargetedTo(IReadOnlyDictionary<object, object> copies)
        => copies.TryGetValue(Target, out var copy) ? this with { Target = copy } : this;

    private static readonly MethodInfo bindArgument = typeof(ResolvedCall).GetMethod(nameof(BindArgument), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action BindArgument<TArg>(object target, MethodInfo method, object? argument)
    {
        var call = method.CreateDelegate<Action<TArg>>(target);
        var value = (TArg)argument!;
        return () => call(value);
    }
}

/// <summary>What the binder needs of <see cref="SceneEvent"/> and <see cref="SceneEvent{T}"/>.</summary>
internal interface IFileBoundEvent
{
    /// <summary>The type of the invoked value, or null for an event without one.</summary>
    Type? ArgumentType { get; }
    void BindPersistentCalls(List<ResolvedCall> calls);

    /// <summary>
    /// A copy for a copied tree: the file's calls go to the copies of their targets where those were
    /// copied too; run-time listeners are not carried over (they belong to the original's code).
    /// </summary>
    object CopyForClone(IReadOnlyDictionary<object, object> copies);
}

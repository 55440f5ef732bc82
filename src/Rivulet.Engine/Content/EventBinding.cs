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
}

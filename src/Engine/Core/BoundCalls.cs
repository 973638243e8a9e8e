using System.Reflection;

namespace Engine;

/// <summary>Calls of a behaviour's method found by name (a collision message, an animation event), bound once to a
/// delegate so that a call costs no reflection. Bound from the method itself rather than compiled from an expression
/// tree: the expression compiler is a library and a code generator of its own that the game would otherwise load for a
/// handful of one-line calls.</summary>
internal static class BoundCalls
{
    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Static;

    /// <summary><c>(b, a) => ((T)b).m(a)</c> for an instance method of a behaviour taking one <typeparamref name="A"/>
    /// (virtual methods dispatch on the behaviour); what it returns is dropped.</summary>
    public static Action<Behaviour, A> WithArgument<A>(MethodInfo m)
    {
        var ret = m.ReturnType;
        if (ret == typeof(void)) return Make<Action<Behaviour, A>>(nameof(Void1), m, typeof(A));
        if (!ret.IsValueType) return Make<Action<Behaviour, A>>(nameof(Result1), m, typeof(A));
        // A value returned would need a binding per return type; such methods are called the slow way.
        return (b, a) => m.Invoke(b, BindingFlags.DoNotWrapExceptions, null, new object[] { a }, null);
    }

    /// <summary><c>(b, a) => ((T)b).m()</c>: a method that takes nothing, called where an argument is on offer.</summary>
    public static Action<Behaviour, A> WithoutArgument<A>(MethodInfo m)
    {
        var ret = m.ReturnType;
        if (ret == typeof(void)) return Make<Action<Behaviour, A>>(nameof(Void0), m, typeof(A));
        if (!ret.IsValueType) return Make<Action<Behaviour, A>>(nameof(Result0), m, typeof(A));
        return (b, _) => m.Invoke(b, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    static D Make<D>(string binder, MethodInfo m, Type argument) where D : Delegate
    {
        if (m.IsStatic || m.DeclaringType == null || !typeof(Behaviour).IsAssignableFrom(m.DeclaringType))
            throw new ArgumentException(m.Name + " is not an instance method of a behaviour", nameof(m));
        var bind = typeof(BoundCalls).GetMethod(binder, Private)!.MakeGenericMethod(m.DeclaringType, argument);
        return (D)bind.Invoke(null, BindingFlags.DoNotWrapExceptions, null, new object[] { m }, null)!;
    }

    static Action<Behaviour, A> Void1<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, A>>();
        return (b, a) => d((T)(object)b, a);
    }

    static Action<Behaviour, A> Result1<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, A, object>>();
        return (b, a) => d((T)(object)b, a);
    }

    static Action<Behaviour, A> Void0<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return (b, _) => d((T)(object)b);
    }

    static Action<Behaviour, A> Result0<T, A>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, object>>();
        return (b, _) => d((T)(object)b);
    }
}

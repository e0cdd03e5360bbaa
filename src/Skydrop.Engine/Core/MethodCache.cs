using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Skydrop.Engine;

/// <summary>Methods called by name (delayed calls, messages, clip events), looked up once per type and name.</summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> NoArg = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> OneArg = new();
    static readonly HashSet<(Type, string)> Warned = new();

    public static MethodInfo? FindNoArg(Type t, string name) => NoArg.GetOrAdd((t, name), k => Lookup(k.Item1, k.Item2, 0));
    static MethodInfo? FindOneArg(Type t, string name) => OneArg.GetOrAdd((t, name), k => Lookup(k.Item1, k.Item2, 1));

    static MethodInfo? Lookup(Type t, string name, int args)
    {
        for (Type? cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (MethodInfo m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == args && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    /// <summary>Calls the method if the component has it; returns whether it did.</summary>
    public static bool Call(Component c, string name, object? arg)
    {
        Type t = c.GetType();
        MethodInfo? m = null;
        object?[]? args = null;
        if (arg != null)
        {
            m = FindOneArg(t, name);
            if (m != null && m.GetParameters()[0].ParameterType.IsInstanceOfType(arg)) args = new[] { arg };
            else m = null;
        }
        m ??= FindNoArg(t, name);
        if (m == null) return false;
        Runtime.Require().Guard(c, name, () => m.Invoke(c, args));
        return true;
    }

    public static IEnumerator InvokeEnumerator(Component c, string name)
    {
        MethodInfo? m = FindNoArg(c.GetType(), name);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new MissingMethodException($"{c.GetType().Name} has no routine method '{name}' returning an enumerator");
        return (IEnumerator)m.Invoke(c, null)!;
    }

    public static void WarnMissing(Type t, string name, string what)
    {
        lock (Warned)
        {
            if (!Warned.Add((t, name))) return;
        }
        Log.Error($"{what}: {t.Name}.{name} couldn't be called (no method of that name without parameters)");
    }
}

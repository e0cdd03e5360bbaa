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
    static readonly ConcurrentDictionary<(Type, string), (MethodInfo? method, Type? parameter)> OneArg = new();
    static readonly HashSet<(Type, string)> Warned = new();

    public static MethodInfo? FindNoArg(Type t, string name) => NoArg.GetOrAdd((t, name), k => Lookup(k.Item1, k.Item2, 0));
    static (MethodInfo? method, Type? parameter) FindOneArg(Type t, string name) => OneArg.GetOrAdd((t, name), k =>
    {
        MethodInfo? m = Lookup(k.Item1, k.Item2, 1);
        return (m, m?.GetParameters()[0].ParameterType);
    });

    static MethodInfo? Lookup(Type t, string name, int args)
    {
        for (Type? cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (MethodInfo m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == args && !m.ContainsGenericParameters) return m;
        }
        return null;
    }

    /// <summary>
    /// Looks up now what a message of this name (with an argument or without) finds on each component of the
    /// object, so the first time it is sent in play costs no reflection: the first look at a type's methods
    /// fills the runtime's method tables for it, over a hundred kilobytes for a figure's components.
    /// </summary>
    public static void Warm(GameObject go, string name, bool withArg)
    {
        List<Component> cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            Type t = cs[i].GetType();
            if (withArg) FindOneArg(t, name);
            FindNoArg(t, name);
        }
    }

    /// <summary>The one-argument array of a call in progress, kept for the next (null while lent out, so a message sent from inside a call makes its own).</summary>
    [ThreadStatic] static object?[]? spareArgs;

    /// <summary>Calls the method if the component has it; returns whether it did.</summary>
    public static bool Call(Component c, string name, object? arg)
    {
        Type t = c.GetType();
        MethodInfo? m = null;
        object?[]? args = null;
        if (arg != null)
        {
            (MethodInfo? one, Type? parameter) = FindOneArg(t, name);
            if (one != null && parameter!.IsInstanceOfType(arg))
            {
                m = one;
                args = spareArgs ?? new object?[1];
                spareArgs = null;
                args[0] = arg;
            }
        }
        m ??= FindNoArg(t, name);
        if (m == null) return false;
        // called here rather than through the runtime's guard: a closure per call was garbage on every clip event
        try { m.Invoke(c, args); }
        catch (TargetInvocationException tie) when (tie.InnerException != null) { Runtime.Require().Report(c, name, tie.InnerException); }
        catch (Exception ex) { Runtime.Require().Report(c, name, ex); }
        finally
        {
            if (args != null) { args[0] = null; spareArgs = args; }
        }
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

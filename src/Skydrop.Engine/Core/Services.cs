using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Threading;

namespace Skydrop.Engine;

/// <summary>
/// Per-run state by type: registries, the asset table, caches of meshes and templates. A runtime owns one set
/// and each scene another; values that are <see cref="IDisposable"/> are disposed with their owner, newest first,
/// so nothing made for one run leaks into the next.
/// </summary>
public sealed class Services : IDisposable
{
    // each type gets a slot number once per process, so a look-up is an array read, cheap enough for every frame
    static int slotCount;
    static class Slot<T> { public static readonly int Index = Interlocked.Increment(ref slotCount) - 1; }

    object?[] values = new object?[32];
    readonly List<object> order = new();
    bool disposed;

    /// <summary>The value kept for <typeparamref name="T"/>, null when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.Index;
        object?[] v = values;
        return (uint)i < (uint)v.Length ? Unsafe.As<T?>(v[i]) : null;
    }

    /// <summary>The value kept for <typeparamref name="T"/>; throws when nothing was set or made.</summary>
    public T Get<T>() where T : class
        => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in these services: set or create it first");

    /// <summary>The value kept for <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GetOrCreate<T>(Func<T> create) where T : class => Find<T>() ?? Create(create);

    [MethodImpl(MethodImplOptions.NoInlining)]
    T Create<T>(Func<T> create) where T : class
    {
        T v = create();
        // the maker may have set the value itself (a registry's Awake); keep the first one
        T? again = Find<T>();
        if (again != null) return again;
        Set(v);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GetOrCreate<T>() where T : class, new() => Find<T>() ?? Create(static () => new T());

    /// <summary>Keeps <paramref name="value"/> for <typeparamref name="T"/>; null forgets it (without disposing it).</summary>
    public void Set<T>(T? value) where T : class
    {
        ObjectDisposedException.ThrowIf(disposed && value != null, this);
        int i = Slot<T>.Index;
        if (i >= values.Length) Array.Resize(ref values, Math.Max(i + 1, values.Length * 2));
        object? old = values[i];
        if (ReferenceEquals(old, value)) return;
        if (old != null) order.Remove(old);
        values[i] = value;
        if (value != null) order.Add(value);
    }

    public bool Has<T>() where T : class => Find<T>() != null;

    /// <summary>How many values are kept.</summary>
    public int Count => order.Count;

    /// <summary>Forgets every value and disposes those that are disposable, newest first.</summary>
    public void Clear()
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception ex) { Log.Error($"Disposing the {order[i].GetType().Name} service failed: {ex.Message}"); }
            }
        }
        order.Clear();
        Array.Clear(values);
    }

    public void Dispose()
    {
        if (disposed) return;
        Clear();
        disposed = true;
    }
}

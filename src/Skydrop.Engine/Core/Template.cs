using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// A named builder of a fresh object tree (what other engines call a prefab). Building is cheap and shares no
/// mutable state; the tree's components wake only after it is placed.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> build;
    public string name { get; }

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    internal GameObject Spawn(Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        Runtime rt = Runtime.Require();
        var scope = rt.BeginScope(null);
        GameObject root;
        try
        {
            root = build() ?? throw new InvalidOperationException($"Template '{name}' built nothing");
            if (parent != null) root.transform.SetParent(parent, false);
            if (position.HasValue)
            {
                if (parent != null && !worldSpace) root.transform.localPosition = position.Value;
                else root.transform.position = position.Value;
            }
            if (rotation.HasValue)
            {
                if (parent != null && !worldSpace) root.transform.localRotation = rotation.Value;
                else root.transform.rotation = rotation.Value;
            }
        }
        finally { rt.EndScope(scope); }
        return root;
    }

    /// <summary>Builds the tree at the origin with no parent.</summary>
    public GameObject Build() => Spawn(null, null, null, false);

    public override string ToString() => $"Template {name}";
}

/// <summary>Templates registered by name at start-up.</summary>
public static class Templates
{
    static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    public static Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        lock (ByName) ByName[name] = t;
        return t;
    }

    public static Template Get(string name)
    {
        lock (ByName)
            return ByName.TryGetValue(name, out Template? t) ? t : throw new KeyNotFoundException($"No template named '{name}' is registered");
    }

    public static bool TryGet(string name, out Template? template) { lock (ByName) return ByName.TryGetValue(name, out template); }
}

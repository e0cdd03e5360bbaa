using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named input of a controller, with its default value.</summary>
public sealed class AnimatorControllerParameter
{
    /// <summary>Set when the parameter is added to a controller.</summary>
    public string name { get; internal set; } = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>One test a transition makes on a parameter. Triggers use <see cref="AnimatorConditionMode.If"/>.</summary>
public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode; this.threshold = threshold; this.parameter = parameter;
    }
}

public enum AnimatorLayerBlendingMode { Override, Additive }

/// <summary>
/// Leads from a state (or from any state) to <see cref="destinationState"/> when all conditions hold and, with
/// <see cref="hasExitTime"/>, when playback passes <see cref="exitTime"/>. Conditions used by a trigger are
/// consumed when the transition is taken.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The lower-case members are the design's transition values; the capitalised ones are the builder's fluent setters of the same values")]
public sealed class AnimatorStateTransition
{
    public AnimatorState? destinationState;
    readonly List<AnimatorCondition> conditionList = new();
    internal AnimatorCondition[] conditionArray = Array.Empty<AnimatorCondition>();
    public bool hasExitTime;
    /// <summary>Normalized time of the source state; below 1 on a looping state it is tested on every pass.</summary>
    public float exitTime = 1f;
    /// <summary>True: <see cref="duration"/> is seconds. False: a fraction of the source state's length.</summary>
    public bool hasFixedDuration = true;
    public float duration = 0.25f;
    /// <summary>Normalized time the destination starts at.</summary>
    public float offset;
    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf;
    public bool mute;
    public string name = "";

    public AnimatorCondition[] conditions
    {
        get => conditionList.ToArray();
        set { conditionList.Clear(); conditionList.AddRange(value ?? Array.Empty<AnimatorCondition>()); conditionArray = conditionList.ToArray(); }
    }

    public void AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A transition condition needs a parameter name");
        conditionList.Add(new AnimatorCondition(mode, threshold, parameter));
        conditionArray = conditionList.ToArray();
    }

    public void RemoveCondition(AnimatorCondition c) { conditionList.Remove(c); conditionArray = conditionList.ToArray(); }

    // ---- fluent building ----
    /// <summary>Bool true, or a trigger set.</summary>
    public AnimatorStateTransition If(string parameter) { AddCondition(AnimatorConditionMode.If, 0, parameter); return this; }
    public AnimatorStateTransition IfNot(string parameter) { AddCondition(AnimatorConditionMode.IfNot, 0, parameter); return this; }
    public AnimatorStateTransition Greater(string parameter, float value) { AddCondition(AnimatorConditionMode.Greater, value, parameter); return this; }
    public AnimatorStateTransition Less(string parameter, float value) { AddCondition(AnimatorConditionMode.Less, value, parameter); return this; }
    public AnimatorStateTransition EqualTo(string parameter, int value) { AddCondition(AnimatorConditionMode.Equals, value, parameter); return this; }
    public AnimatorStateTransition NotEqualTo(string parameter, int value) { AddCondition(AnimatorConditionMode.NotEqual, value, parameter); return this; }
    public AnimatorStateTransition ExitTime(float normalizedTime) { hasExitTime = true; exitTime = normalizedTime; return this; }
    public AnimatorStateTransition Duration(float seconds) { hasFixedDuration = true; duration = seconds; return this; }
    public AnimatorStateTransition NormalizedDuration(float fraction) { hasFixedDuration = false; duration = fraction; return this; }
    public AnimatorStateTransition Offset(float normalizedTime) { offset = normalizedTime; return this; }
    public AnimatorStateTransition ToSelf(bool allowed = true) { canTransitionToSelf = allowed; return this; }
}

/// <summary>A state of a layer: a motion played at a speed, its transitions and its behaviours.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The lower-case members are the design's state values; the capitalised ones are the builder's fluent setters of the same values")]
public sealed class AnimatorState
{
    public string name { get; }
    public int nameHash { get; }
    public Motion? motion;
    public float speed = 1f;
    /// <summary>With <see cref="speedParameterActive"/>, the speed is also multiplied by this float parameter.</summary>
    public string speedParameter = "";
    public bool speedParameterActive;
    public string tag = "";
    /// <summary>Normalized time the state starts at when entered without an explicit time.</summary>
    public float cycleOffset;
    readonly List<AnimatorStateTransition> transitionList = new();
    internal AnimatorStateTransition[] transitionArray = Array.Empty<AnimatorStateTransition>();
    internal readonly List<Func<StateMachineBehaviour>> behaviourFactories = new();
    internal AnimatorStateMachine? owner;
    string? hashedPath;
    int fullPathHash;

    /// <summary>Hash of "Layer Name.State Name".</summary>
    internal int FullPathHash
    {
        get
        {
            string layer = owner?.name ?? "";
            if (!ReferenceEquals(hashedPath, layer)) { fullPathHash = Animator.StringToHash(layer + "." + name); hashedPath = layer; }
            return fullPathHash;
        }
    }

    internal AnimatorState(string name, AnimatorStateMachine owner)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.owner = owner;
    }

    public AnimatorStateTransition[] transitions => transitionList.ToArray();

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        if (destination == null) throw new ArgumentNullException(nameof(destination), $"A transition from state '{name}' needs a destination");
        var t = new AnimatorStateTransition { destinationState = destination, hasExitTime = hasExitTime };
        transitionList.Add(t);
        transitionArray = transitionList.ToArray();
        owner?.Changed();
        return t;
    }

    public void RemoveTransition(AnimatorStateTransition t) { transitionList.Remove(t); transitionArray = transitionList.ToArray(); }

    /// <summary>Each animator playing this controller gets its own instance of the behaviour.</summary>
    public AnimatorState AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        behaviourFactories.Add(() => new T());
        owner?.Changed();
        return this;
    }

    public AnimatorState AddStateMachineBehaviour(Func<StateMachineBehaviour> create)
    {
        behaviourFactories.Add(create ?? throw new ArgumentNullException(nameof(create)));
        owner?.Changed();
        return this;
    }

    // ---- fluent building ----
    public AnimatorState Speed(float s) { speed = s; return this; }
    public AnimatorState SpeedParameter(string parameter) { speedParameter = parameter; speedParameterActive = true; return this; }
    public AnimatorState Tag(string t) { tag = t; return this; }

    internal float Length => motion?.averageDuration ?? 1f;
    internal bool Loops => motion?.isLooping ?? false;

    public override string ToString() => $"AnimatorState '{name}'";
}

/// <summary>The states of one layer, the any-state transitions and the state the layer enters first.</summary>
public sealed class AnimatorStateMachine
{
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorStateTransition> anyList = new();
    internal AnimatorStateTransition[] anyArray = Array.Empty<AnimatorStateTransition>();
    AnimatorState? entry;
    internal AnimatorController? controller;
    public string name = "";

    public AnimatorState[] states => stateList.ToArray();
    internal List<AnimatorState> StateList => stateList;
    public AnimatorStateTransition[] anyStateTransitions => anyList.ToArray();

    /// <summary>The entry state; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => entry;
        set
        {
            if (value != null && !stateList.Contains(value)) throw new ArgumentException($"State '{value.name}' is not in state machine '{name}'");
            entry = value;
        }
    }

    public AnimatorState AddState(string stateName, Motion? motion = null)
    {
        if (string.IsNullOrEmpty(stateName)) throw new ArgumentException("A state needs a name");
        foreach (AnimatorState s in stateList)
            if (s.name == stateName) throw new ArgumentException($"State machine '{name}' already has a state '{stateName}'");
        var st = new AnimatorState(stateName, this) { motion = motion };
        stateList.Add(st);
        entry ??= st;
        Changed();
        return st;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (AnimatorState s in stateList) if (s.name == stateName) return s;
        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination == null) throw new ArgumentNullException(nameof(destination));
        var t = new AnimatorStateTransition { destinationState = destination };
        anyList.Add(t);
        anyArray = anyList.ToArray();
        Changed();
        return t;
    }

    internal void Changed() => controller?.Changed();
}

/// <summary>One layer of a controller: its state machine, how it mixes with the layers below, and its bone mask.</summary>
public sealed class AnimatorControllerLayer
{
    public string name { get => stateMachine.name; set => stateMachine.name = value ?? ""; }
    public AnimatorStateMachine stateMachine;
    public float defaultWeight = 1f;
    public AnimatorLayerBlendingMode blendingMode = AnimatorLayerBlendingMode.Override;
    /// <summary>The bones this layer may move; null moves every bone its clips animate.</summary>
    public HumanBodyBones[]? mask;
    /// <summary>Calls <c>OnAnimatorIK(layerIndex)</c> on the animator's object after this layer's pose.</summary>
    public bool iKPass;

    public AnimatorControllerLayer(string name)
    {
        stateMachine = new AnimatorStateMachine { name = name ?? "" };
    }

    // convenience for building in code
    public AnimatorState AddState(string stateName, Motion? motion = null) => stateMachine.AddState(stateName, motion);
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination) => stateMachine.AddAnyStateTransition(destination);

    public override string ToString() => $"AnimatorControllerLayer '{name}'";
}

/// <summary>
/// Parameters and layers of state machines, built in code. One controller can drive many animators; each
/// animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly Dictionary<string, int> parameterIndex = new();
    readonly List<AnimatorControllerLayer> layerList = new();
    readonly Dictionary<int, int> hashIndex = new();
    internal readonly HashSet<string> warned = new();
    internal readonly HashSet<int> warnedHashes = new();
    internal int version;

    /// <summary>Starts with one layer, "Base Layer".</summary>
    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        AddLayer("Base Layer").iKPass = true;
    }

    public AnimatorControllerParameter[] parameters => parameterList.ToArray();
    public AnimatorControllerLayer[] layers => layerList.ToArray();
    internal List<AnimatorControllerLayer> LayerList => layerList;
    internal List<AnimatorControllerParameter> ParameterList => parameterList;

    public AnimatorControllerLayer baseLayer => layerList[0];

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var l = new AnimatorControllerLayer(layerName);
        l.stateMachine.controller = this;
        layerList.Add(l);
        Changed();
        return l;
    }

    public void AddLayer(AnimatorControllerLayer layer)
    {
        layer.stateMachine.controller = this;
        layerList.Add(layer);
        Changed();
    }

    public AnimatorControllerParameter AddParameter(string paramName, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(paramName)) throw new ArgumentException("A parameter needs a name");
        if (parameterIndex.ContainsKey(paramName)) throw new ArgumentException($"Controller '{name}' already has a parameter '{paramName}'");
        var p = new AnimatorControllerParameter { name = paramName, type = type };
        parameterIndex[paramName] = parameterList.Count;
        hashIndex[Animator.StringToHash(paramName)] = parameterList.Count;
        parameterList.Add(p);
        Changed();
        return p;
    }

    public AnimatorController Float(string paramName, float defaultValue = 0f) { AddParameter(paramName, AnimatorControllerParameterType.Float).defaultFloat = defaultValue; return this; }
    public AnimatorController Int(string paramName, int defaultValue = 0) { AddParameter(paramName, AnimatorControllerParameterType.Int).defaultInt = defaultValue; return this; }
    public AnimatorController Bool(string paramName, bool defaultValue = false) { AddParameter(paramName, AnimatorControllerParameterType.Bool).defaultBool = defaultValue; return this; }
    public AnimatorController Trigger(string paramName) { AddParameter(paramName, AnimatorControllerParameterType.Trigger); return this; }

    internal int IndexOf(string paramName) => parameterIndex.TryGetValue(paramName, out int i) ? i : -1;
    internal int IndexOf(int nameHash) => hashIndex.TryGetValue(nameHash, out int i) ? i : -1;

    public AnimatorControllerParameter? FindParameter(string paramName)
    {
        int i = IndexOf(paramName);
        return i < 0 ? null : parameterList[i];
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string stateName, Motion? motion = null) => layerList[0].AddState(stateName, motion);

    /// <summary>Every distinct clip the controller plays.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var set = new List<AnimationClip>();
            foreach (AnimatorControllerLayer l in layerList)
                foreach (AnimatorState s in l.stateMachine.StateList) Collect(s.motion, set);
            return set.ToArray();
        }
    }

    static void Collect(Motion? m, List<AnimationClip> set)
    {
        if (m is AnimationClip c) { if (!set.Contains(c)) set.Add(c); }
        else if (m is BlendTree bt) foreach (ChildMotion ch in bt.ChildList) Collect(ch.motion, set);
    }

    internal void Changed() => version++;

    public override string ToString() => $"AnimatorController '{name}'";
}

/// <summary>One motion of a blend tree, placed at a threshold of the blend parameter.</summary>
public struct ChildMotion
{
    public Motion motion;
    public float threshold;
    public float timeScale;
}

/// <summary>
/// Blends motions by one float parameter: the two children around the value mix linearly; beyond the ends
/// the end child plays alone. Children play in step (one normalized time).
/// </summary>
public sealed class BlendTree : Motion
{
    public string blendParameter = "";
    readonly List<ChildMotion> childList = new();
    internal ChildMotion[] childArray = Array.Empty<ChildMotion>();

    public BlendTree(string name, string blendParameter)
    {
        this.name = name;
        this.blendParameter = blendParameter;
    }

    internal List<ChildMotion> ChildList => childList;
    public ChildMotion[] children => childList.ToArray();

    public BlendTree AddChild(Motion motion, float threshold, float timeScale = 1f)
    {
        if (motion == null) throw new ArgumentNullException(nameof(motion), $"Blend tree '{name}' was given no motion");
        if (motion == this) throw new ArgumentException($"Blend tree '{name}' cannot contain itself");
        int i = 0;
        while (i < childList.Count && childList[i].threshold <= threshold) i++;
        childList.Insert(i, new ChildMotion { motion = motion, threshold = threshold, timeScale = timeScale });
        childArray = childList.ToArray();
        return this;
    }

    public override bool isLooping
    {
        get { foreach (ChildMotion c in childList) if (c.motion.isLooping) return true; return false; }
    }

    public override float averageDuration
    {
        get
        {
            if (childList.Count == 0) return 1f;
            float sum = 0f;
            foreach (ChildMotion c in childList) sum += c.motion.averageDuration;
            return sum / childList.Count;
        }
    }

    /// <summary>The two children around <paramref name="value"/> and the second one's weight.</summary>
    internal void Weights(float value, out int a, out int b, out float wb)
    {
        ChildMotion[] ch = childArray;
        int n = ch.Length;
        if (n == 0) { a = b = -1; wb = 0f; return; }
        if (n == 1 || value <= ch[0].threshold) { a = b = 0; wb = 0f; return; }
        if (value >= ch[n - 1].threshold) { a = b = n - 1; wb = 0f; return; }
        int i = 0;
        while (i < n - 2 && value > ch[i + 1].threshold) i++;
        a = i; b = i + 1;
        float span = ch[b].threshold - ch[a].threshold;
        wb = span > 1e-9f ? (value - ch[a].threshold) / span : 0f;
    }
}

/*
 * Keeps one animator's own copy of what a shared controller describes: parameter values, playback
 * of each layer, behaviour instances and the transforms its clips move. Bind builds that copy and
 * stamps it with the controller's version; EnsureBound compares the stamp before parameters,
 * layers or behaviours are used, so a controller edited during play is picked up at the next call.
 * Enabling goes through Bind or the cheaper Restart. Parameter calls turn a name or hash into an
 * index with Param or ParamByHash, and that index serves all the parallel value arrays.
 * ApplyTransforms mixes the layers' poses over the defaults read while binding, so it depends on
 * BindTransforms having sized both.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, layers of state machines, cross-fades,
/// clip events, state behaviours and inverse kinematics, posing the <see cref="HumanoidRig"/> found on the
/// object or below it. Runs after Update and before LateUpdate. Enabling (or re-activating the object)
/// returns every parameter to its default and every layer to its entry state; disabling freezes the pose.
/// </summary>
public sealed partial class Animator : Behaviour
{
    AnimatorController? controller;
    /// <summary>Multiplies the playback of every layer.</summary>
    public float speed = 1f;
    /// <summary>Kept for the game's set-up; motion comes from the character motor, not from the clips.</summary>
    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// The four value arrays run parallel to the controller's ParameterList: a parameter has a slot
    /// at its index in each of them, whatever its type, so one index check covers them all.
    /// </summary>
    [NotCloned] float[] floats = Array.Empty<float>();
    [NotCloned] int[] ints = Array.Empty<int>();
    /// <summary>
    /// Holds bools and triggers alike; a set trigger is simply true here.
    /// </summary>
    [NotCloned] bool[] bools = Array.Empty<bool>();
    /// <summary>
    /// Speed that SmoothDamp carries from one damped SetFloat to the next; it belongs to the
    /// parameter at the same index.
    /// </summary>
    [NotCloned] float[] dampVelocity = Array.Empty<float>();
    [NotCloned] LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    /// <summary>
    /// The controller version the arrays were built for. -1 matches no controller, since a version
    /// starts at 0 and counts up, and makes the next EnsureBound start from defaults.
    /// </summary>
    [NotCloned] int boundVersion = -1;
    /// <summary>
    /// Instances made by this animator from the states' factories. Only states with at least one
    /// factory have an entry.
    /// </summary>
    [NotCloned] readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new();
    [NotCloned] HumanoidRig? rig;
    [NotCloned] readonly Pose finalPose = new();
    [NotCloned] bool warnedNoController;
    [NotCloned] internal bool registered;

    /// <summary>
    /// Playback of one layer. The cur fields belong to the playing state, the next and fade fields
    /// to a cross-fade, which callers are told about only while inTransition is set. The times are
    /// normalized, as they start from the state's cycleOffset.
    /// </summary>
    sealed class LayerRuntime
    {
        public AnimatorControllerLayer layer = null!;
        public AnimatorState? current;
        public float curTime, curPrev;
        public bool curFresh, curEntered, pendingEnter;
        public AnimatorState? next;
        public float nextTime, nextPrev;
        public bool nextFresh;
        public bool inTransition, fromSnapshot, anyState;
        public float fadeElapsed, fadeDuration;
        public float weight;
        /// <summary>
        /// Indexed by HumanBodyBones; null means the layer is not limited to certain bones.
        /// </summary>
        public bool[]? mask;
        public readonly PoseAccumulator pose = new();
        public readonly PoseAccumulator snapshot = new();
    }

    // ---- controller ----

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            // Drops the old binding even if the same controller is assigned again, so assigning
            // always starts over. An inactive animator is not bound here; OnEnable or the first
            // parameter or layer call does it.
            boundVersion = -1;
            if (value != null && owner != null && isActiveAndEnabled) Bind(true);
        }
    }

    public bool hasBoundPlayables => controller != null;
    /// <summary>
    /// May run the one-time search of the children, so it is not a plain read.
    /// </summary>
    public bool isHuman => FindRig() != null;
    public int layerCount => controller?.LayerList.Count ?? 0;
    public int parameterCount => controller?.ParameterList.Count ?? 0;
    /// <summary>
    /// The array is a fresh copy, but its elements are the controller's own objects: changing a
    /// default through them reaches the other animators that share the controller.
    /// </summary>
    public AnimatorControllerParameter[] parameters => controller?.parameters ?? Array.Empty<AnimatorControllerParameter>();

    public override void Awake() { FindRig(); }

    public override void OnEnable()
    {
        AnimatorSystem.Get().Register(this);
        // re-activation starts over: defaults and entry states
        if (controller != null && boundVersion == controller.version && behaviours.Count == 0) { Restart(controller); return; }
        // Reached on first enabling, after the controller changed, or when states have behaviours,
        // because those need new instances that only Bind makes. Without a controller the -1
        // stays.
        boundVersion = -1;
        if (controller != null) Bind(true);
    }

    /// <summary>
    /// What <see cref="Bind"/> with fresh values does, in the arrays this animator already holds for the same
    /// controller: kept traffic switched on again starts over without making its bindings anew.
    /// </summary>
    void Restart(AnimatorController c)
    {
        // Indexing without length checks is sound only because OnEnable calls this when
        // boundVersion equals the controller's version, so parameter and layer counts are those of
        // the last Bind.
        var ps = c.ParameterList;
        for (int i = 0; i < ps.Count; i++)
        {
            floats[i] = ps[i].defaultFloat;
            ints[i] = ps[i].defaultInt;
            // A trigger starts unset even if its defaultBool is true; only real bools take the
            // default.
            bools[i] = ps[i].type == AnimatorControllerParameterType.Bool && ps[i].defaultBool;
            dampVelocity[i] = 0f;
        }
        var ls = c.LayerList;
        for (int i = 0; i < layers.Length; i++)
        {
            LayerRuntime L = layers[i];
            L.layer = ls[i];
            L.weight = i == 0 ? 1f : ls[i].defaultWeight;
            L.current = ls[i].stateMachine.defaultState;
            // A layer without states has no default state, so its time starts at 0 and, below, no
            // enter is left pending.
            L.curTime = L.curPrev = L.current?.cycleOffset ?? 0f;
            L.curFresh = true;
            L.curEntered = false;
            L.pendingEnter = L.current != null;
            L.next = null;
            L.nextTime = L.nextPrev = 0f;
            L.nextFresh = L.inTransition = L.fromSnapshot = L.anyState = false;
            L.fadeElapsed = L.fadeDuration = 0f;
            L.pose.Clear();
            L.snapshot.Clear();
        }
        // the defaults of animated transforms are what they hold now, as when bound
        for (int i = 0; i < boundTransforms.Length; i++)
        {
            // The transforms found by the last Bind are used again without a path search. One
            // destroyed since then is skipped and keeps its old default.
            Transform? t = boundTransforms[i];
            if (!t.IsAlive()) continue;
            boundDefault[i] = boundProperty[i] switch
            {
                TransformProperty.LocalPosition => t!.localPosition,
                TransformProperty.LocalScale => t!.localScale,
                _ => t!.localEulerAngles,
            };
        }
    }

    public override void OnDisable() => AnimatorSystem.Find()?.Unregister(this);

    public override void OnDestroy() => AnimatorSystem.Find()?.Unregister(this);

    /// <summary>Looks for the rig again (after bones were rebuilt) and restarts the controller.</summary>
    public void Rebind()
    {
        // Both the rig and the search flag must be cleared: with the flag still set, FindRig would
        // return null without looking.
        rig = null;
        rigSearched = false;
        FindRig();
        boundVersion = -1;
        // A full Bind rather than Restart, since rebuilt children mean the transform paths have to
        // be looked up again too.
        if (controller != null) Bind(true);
    }

    /// <summary>
    /// Works even after a failed search, because FindRig looks at the rig field before the search
    /// flag.
    /// </summary>
    internal void AttachRig(HumanoidRig r) { rig = r; }

    [NotCloned] bool rigSearched;

    HumanoidRig? FindRig()
    {
        // A destroyed rig fails this test, but the flag below then stops a second search until
        // Rebind clears it or AttachRig supplies a new rig.
        if (rig.IsAlive()) return rig;
        // a rig built later announces itself (AttachRig); until then one search is enough
        if (rigSearched || owner == null) return null;
        // Set only once there is an owner, so a call made too early does not use up the single
        // search.
        rigSearched = true;
        rig = gameObject.GetComponentInChildren<HumanoidRig>(true);
        return rig;
    }

    /// <summary>
    /// With resetValues everything starts over. Without it, values and playback survive where they
    /// can, while masks, transform slots and behaviour instances are still made anew; anything a
    /// behaviour stored in its own fields is lost.
    /// </summary>
    void Bind(bool resetValues)
    {
        AnimatorController c = controller!;
        var ps = c.ParameterList;
        if (resetValues || floats.Length != ps.Count)
        {
            // parameters added to a playing controller start at their defaults; the others keep their values
            int keep = resetValues ? 0 : Math.Min(floats.Length, ps.Count);
            // Old indexes stay valid because the controller only appends parameters. With 3
            // parameters playing and a fourth added, keep is 3: slots 0 to 2 are copied and slot 3
            // takes its default.
            float[] f = new float[ps.Count], dv = new float[ps.Count];
            int[] n = new int[ps.Count];
            bool[] b = new bool[ps.Count];
            for (int i = 0; i < ps.Count; i++)
            {
                if (i < keep) { f[i] = floats[i]; n[i] = ints[i]; b[i] = bools[i]; dv[i] = dampVelocity[i]; continue; }
                f[i] = ps[i].defaultFloat;
                n[i] = ps[i].defaultInt;
                b[i] = ps[i].type == AnimatorControllerParameterType.Bool && ps[i].defaultBool;
            }
            floats = f; ints = n; bools = b; dampVelocity = dv;
        }
        var ls = c.LayerList;
        // Unlike parameters, layers are not carried over one by one: a changed layer count
        // restarts all of them, while an equal count leaves playback untouched.
        if (resetValues || layers.Length != ls.Count)
        {
            layers = new LayerRuntime[ls.Count];
            for (int i = 0; i < ls.Count; i++)
            {
                var L = new LayerRuntime { layer = ls[i], weight = i == 0 ? 1f : ls[i].defaultWeight };
                L.current = ls[i].stateMachine.defaultState;
                L.curTime = L.curPrev = L.current?.cycleOffset ?? 0f;
                L.curFresh = true;
                L.pendingEnter = L.current != null;
                layers[i] = L;
            }
        }
        for (int i = 0; i < layers.Length; i++) layers[i].mask = BuildMask(layers[i].layer.mask);
        AnimationClip[] clips = c.animationClips;
        // Must follow the creation of the layers, as it sizes the pose and snapshot of each one.
        BindTransforms(c, clips);
        WarmClipEvents(clips);
        behaviours.Clear();
        foreach (AnimatorControllerLayer l in ls)
            foreach (AnimatorState s in l.stateMachine.StateList)
            {
                if (s.behaviourFactories.Count == 0) continue;
                var arr = new StateMachineBehaviour[s.behaviourFactories.Count];
                for (int k = 0; k < arr.Length; k++) arr[k] = s.behaviourFactories[k]();
                behaviours[s] = arr;
            }
        // Stamped last, so if a behaviour factory throws, the old version remains and the next
        // EnsureBound tries again.
        boundVersion = c.version;
    }

    // ---- transforms other than bones ----

    [NotCloned] System.Collections.Generic.Dictionary<TransformCurve, int>? slotOf;
    /// <summary>
    /// One slot per distinct path and property, shared by the two arrays below. An entry is null
    /// where the path was not found.
    /// </summary>
    [NotCloned] Transform?[] boundTransforms = Array.Empty<Transform?>();
    [NotCloned] TransformProperty[] boundProperty = Array.Empty<TransformProperty>();
    /// <summary>
    /// What a property shows where no layer animates it, and what the layers mix over. Rotations
    /// are kept as Euler angles.
    /// </summary>
    [NotCloned] Vector3[] boundDefault = Array.Empty<Vector3>();

    /// <summary>
    /// The methods the clips' events call, looked up on this object's components as it binds rather than at
    /// each event's first firing in play (a kept walker's first punch or step looked up reflection then).
    /// </summary>
    void WarmClipEvents(AnimationClip[] clips)
    {
        foreach (AnimationClip clip in clips)
            foreach (AnimationEvent ev in clip.EventsSorted)
                MethodCache.Warm(gameObject, ev.functionName, ev.parameter != null);
    }

    /// <summary>
    /// Gives curves of different clips that move the same property of the same object one common
    /// slot, so they can blend. Two clips moving the position of "Door" and one scaling it make
    /// three curves but two slots.
    /// </summary>
    void BindTransforms(AnimatorController c, AnimationClip[] clips)
    {
        slotOf = null;
        var keys = new List<(string path, TransformProperty prop)>();
        foreach (AnimationClip clip in clips)
            foreach (TransformCurve tc in clip.transformCurves)
            {
                int slot = keys.IndexOf((tc.path, tc.property));
                // The curve itself is the dictionary key, compared by reference, so finding its
                // slot later needs no path comparison. Without any transform curves slotOf stays
                // null.
                if (slot < 0) { slot = keys.Count; keys.Add((tc.path, tc.property)); }
                (slotOf ??= new Dictionary<TransformCurve, int>(ReferenceEqualityComparer.Instance))[tc] = slot;
            }
        boundTransforms = new Transform?[keys.Count];
        boundProperty = new TransformProperty[keys.Count];
        boundDefault = new Vector3[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            var (path, prop) = keys[i];
            // An empty path means the animator's own transform.
            Transform? t = path.Length == 0 ? transform : transform.Find(path);
            // The warned set belongs to the controller and also holds parameter names; the prefix
            // keeps a path from silencing a parameter of the same name. Animators sharing the
            // controller give one warning per path between them.
            if (t == null && c.warned.Add("path:" + path))
                Log.Warning($"Animator on '{gameObject.Path}': controller '{c.name}' animates '{path}', which is not below the object");
            boundTransforms[i] = t;
            boundProperty[i] = prop;
            boundDefault[i] = t == null ? Vector3.zero : prop switch
            {
                TransformProperty.LocalPosition => t.localPosition,
                TransformProperty.LocalScale => t.localScale,
                _ => t.localEulerAngles,
            };
        }
        foreach (LayerRuntime L in layers) { L.pose.SizeGeneric(slotOf, keys.Count); L.snapshot.SizeGeneric(slotOf, keys.Count); }
    }

    void ApplyTransforms()
    {
        for (int s = 0; s < boundTransforms.Length; s++)
        {
            Transform? t = boundTransforms[s];
            if (t == null) continue;
            // Starts from the bound default each time, not from the transform's present value, so
            // additive layers do not pile up from one call to the next.
            Vector3 v = boundDefault[s];
            for (int li = 0; li < layers.Length; li++)
            {
                LayerRuntime L = layers[li];
                float gw = L.pose.genericWeight.Length > s ? L.pose.genericWeight[s] : 0f;
                // Leaves out layers that do not animate this slot, which also keeps the division
                // below away from zero.
                if (gw <= 1e-9f || L.current == null) continue;
                // The accumulated value is divided by its weight to get the layer's average, and
                // that weight then limits the layer's influence. With gw 0.5 and a stored (1,0,0)
                // on the base layer, lv is (2,0,0) and W is 0.5, so a default of zero becomes
                // (1,0,0).
                float W = (li == 0 ? 1f : L.weight) * MathF.Min(1f, gw);
                Vector3 lv = L.pose.generic[s] / gw;
                // An additive layer's value is treated as an offset: (0,2,0) at W 0.5 raises v by
                // 1. The base layer overrides whatever its blending mode says, as there is no
                // layer below to add to.
                if (li > 0 && L.layer.blendingMode == AnimatorLayerBlendingMode.Additive) v += lv * W;
                else v = Vector3.LerpUnclamped(v, lv, W);
            }
            switch (boundProperty[s])
            {
                case TransformProperty.LocalPosition: t.localPosition = v; break;
                case TransformProperty.LocalScale: t.localScale = v; break;
                // Angles are mixed component by component as Euler values and become a quaternion
                // only here.
                default: t.localRotation = Quaternion.Euler(v); break;
            }
        }
    }

    static bool[]? BuildMask(HumanBodyBones[]? bones)
    {
        // Null and an empty list differ: null gives no mask at all, an empty list gives a mask
        // with no bone allowed.
        if (bones == null) return null;
        var m = new bool[HumanBones.Count];
        // The unsigned comparison rejects negative and too large values in one test, as -1 turns
        // into 4294967295. Duplicates do no harm.
        foreach (HumanBodyBones b in bones) if ((uint)b < (uint)HumanBones.Count) m[(int)b] = true;
        return m;
    }

    void EnsureBound()
    {
        // A negative stamp means nothing valid is bound, so defaults apply; any other mismatch
        // means the controller was edited, and current values are kept.
        if (controller != null && boundVersion != controller.version) Bind(boundVersion < 0);
    }

    /// <summary>The first behaviour of type T on any state of the controller, as this animator runs it.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        foreach (StateMachineBehaviour[] arr in behaviours.Values)
            foreach (StateMachineBehaviour b in arr) if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        var list = new List<T>();
        foreach (StateMachineBehaviour[] arr in behaviours.Values)
            foreach (StateMachineBehaviour b in arr) if (b is T t) list.Add(t);
        // Gives an empty array, not null, when nothing matches.
        return list.ToArray();
    }

    // ---- names ----

    /// <summary>The hash states and parameters are compared by (32-bit FNV-1a of the name).</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, and the result is often negative: "a"
        // gives -468965076. Without unchecked, a build with overflow checks would throw.
        unchecked
        {
            uint h = 2166136261;
            // Takes whole 16-bit chars, not UTF-8 bytes, so the result agrees with a byte-wise
            // FNV-1a only for ASCII names. Case matters.
            for (int i = 0; i < name.Length; i++) { h ^= name[i]; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- parameters ----

    static bool Accepts(AnimatorControllerParameterType actual, AnimatorControllerParameterType wanted)
    {
        if (actual == wanted) return true;
        // bools and triggers share their storage and may be read either way
        bool a = actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool w = wanted is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        // So GetBool may read a trigger and SetTrigger may set a bool, but an int is refused where
        // a float is wanted.
        return a && w;
    }

    /// <summary>
    /// Returns the index into the value arrays, or -1 after a warning. Callers answer -1 with 0 or
    /// false, or by ignoring the write, so a wrong name does not throw.
    /// </summary>
    int Param(string name, AnimatorControllerParameterType type)
    {
        if (controller == null) { WarnNoController(); return -1; }
        // Comes before the lookup so that a parameter just added to the controller already has its
        // slot.
        EnsureBound();
        int i = controller.IndexOf(name);
        if (i >= 0 && i < floats.Length && Accepts(controller.ParameterList[i].type, type)) return i;
        Warn(name, i >= 0, type);
        return -1;
    }

    int ParamByHash(int id, AnimatorControllerParameterType type)
    {
        if (controller == null) { WarnNoController(); return -1; }
        EnsureBound();
        int i = controller.IndexOf(id);
        if (i >= 0 && i < floats.Length && Accepts(controller.ParameterList[i].type, type)) return i;
        // A known hash of the wrong type is reported by name and shares the once-only record of
        // the name overloads; an unknown hash has no name and is recorded by number.
        if (i >= 0) Warn(controller.ParameterList[i].name, true, type);
        else if (controller.warnedHashes.Add(id))
            Log.Warning($"Animator on '{(owner == null ? "?" : gameObject.Path)}': no parameter with hash {id} in controller '{controller.name}'");
        return -1;
    }

    /// <summary>One warning per name and controller, as a mis-wired asset would give.</summary>
    void Warn(string name, bool wrongType, AnimatorControllerParameterType type)
    {
        // Add returns false for a name already recorded, so a name reported as missing is not
        // reported again for a wrong type, nor by another animator on this controller.
        if (controller == null || !controller.warned.Add(name)) return;
        string what = wrongType ? $"is not a {type} parameter" : "does not exist";
        Log.Warning($"Animator on '{(owner == null ? "?" : gameObject.Path)}': parameter '{name}' {what} in controller '{controller.name}'");
    }

    void WarnNoController()
    {
        // Kept per animator, since there is no controller to hold the record.
        if (warnedNoController) return;
        warnedNoController = true;
        Log.Warning($"Animator on '{(owner == null ? "?" : gameObject.Path)}' has no controller to play");
    }

    /// <summary>
    /// Asks the controller directly, so it neither binds nor warns, and it ignores the parameter's
    /// type.
    /// </summary>
    public bool HasParameter(string name) => controller != null && controller.IndexOf(name) >= 0;
    public bool HasParameter(int id) => controller != null && controller.IndexOf(id) >= 0;

    public float GetFloat(string name) { int i = Param(name, AnimatorControllerParameterType.Float); return i < 0 ? 0f : floats[i]; }
    public float GetFloat(int id) { int i = ParamByHash(id, AnimatorControllerParameterType.Float); return i < 0 ? 0f : floats[i]; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0) floats[i] = value; }
    public void SetFloat(int id, float value) { int i = ParamByHash(id, AnimatorControllerParameterType.Float); if (i >= 0) floats[i] = value; }

    /// <summary>Moves the float toward <paramref name="value"/> on a critically damped curve that takes about <paramref name="dampTime"/>.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        // No damping time jumps straight to the value. With damping but no time passed, as in a
        // paused frame, the float stays where it is. Either way the stored speed is cleared, so
        // later damping starts from rest.
        if (dampTime <= 0f || deltaTime <= 0f) { floats[i] = deltaTime <= 0f && dampTime > 0f ? floats[i] : value; dampVelocity[i] = 0f; return; }
        // One call covers only deltaTime, so it has to be repeated, usually each frame, until the
        // value arrives.
        floats[i] = Mathf.SmoothDamp(floats[i], value, ref dampVelocity[i], dampTime, float.PositiveInfinity, deltaTime);
    }

    public int GetInteger(string name) { int i = Param(name, AnimatorControllerParameterType.Int); return i < 0 ? 0 : ints[i]; }
    public int GetInteger(int id) { int i = ParamByHash(id, AnimatorControllerParameterType.Int); return i < 0 ? 0 : ints[i]; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorControllerParameterType.Int); if (i >= 0) ints[i] = value; }
    public void SetInteger(int id, int value) { int i = ParamByHash(id, AnimatorControllerParameterType.Int); if (i >= 0) ints[i] = value; }

    public bool GetBool(string name) { int i = Param(name, AnimatorControllerParameterType.Bool); return i >= 0 && bools[i]; }
    public bool GetBool(int id) { int i = ParamByHash(id, AnimatorControllerParameterType.Bool); return i >= 0 && bools[i]; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorControllerParameterType.Bool); if (i >= 0) bools[i] = value; }
    public void SetBool(int id, bool value) { int i = ParamByHash(id, AnimatorControllerParameterType.Bool); if (i >= 0) bools[i] = value; }

    /// <summary>Sets a trigger; it stays set until a transition uses it (or it is reset).</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void SetTrigger(int id) { int i = ParamByHash(id, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = false; }
    public void ResetTrigger(int id) { int i = ParamByHash(id, AnimatorControllerParameterType.Trigger); if (i >= 0) bools[i] = false; }

    // ---- layers ----

    public string GetLayerName(int layerIndex) => Layer(layerIndex).layer.name;
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        // Names are compared exactly, and of layers with equal names the lowest index wins.
        for (int i = 0; i < layers.Length; i++) if (layers[i].layer.name == layerName) return i;
        return -1;
    }
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex).weight;
    /// <summary>The base layer always plays at full weight, as its pose is the one the others mix over.</summary>
    public void SetLayerWeight(int layerIndex, float weight) => Layer(layerIndex).weight = Mathf.Clamp01(weight);

    LayerRuntime Layer(int layerIndex)
    {
        EnsureBound();
        // A wrong layer index throws, where a wrong parameter only warns. The unsigned comparison
        // catches negative indexes too, and while nothing is bound the array is empty, so any
        // index throws.
        if ((uint)layerIndex >= (uint)layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layerIndex), $"Animator on '{(owner == null ? "?" : gameObject.Path)}' has {layers.Length} layers, no layer {layerIndex}");
        return layers[layerIndex];
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        LayerRuntime L = Layer(layerIndex);
        return new AnimatorStateInfo(L.current, L.curTime, SpeedMultiplier(L.current));
    }

    /// <summary>The state a cross-fade leads to (an empty info when not in a cross-fade).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        LayerRuntime L = Layer(layerIndex);
        // Outside a cross-fade the next fields are not consulted, so values left in them are not
        // shown to callers.
        return L.inTransition ? new AnimatorStateInfo(L.next, L.nextTime, SpeedMultiplier(L.next)) : default;
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex).inTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        LayerRuntime L = Layer(layerIndex);
        if (!L.inTransition) return default;
        // Progress runs from 0 to 1: 0.1 elapsed of 0.25 gives 0.4. A fade without duration counts
        // as complete, which also avoids dividing by zero.
        return new AnimatorTransitionInfo(L.fadeDuration > 0f ? Mathf.Clamp01(L.fadeElapsed / L.fadeDuration) : 1f, L.fadeDuration, L.anyState);
    }

    /// <summary>The bone's transform on the rig, or null without a rig.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone) => FindRig()?.GetBone(bone);
}

/*
 * Runs the lifecycle of game objects and the frame loop. A host creates a Runtime, which becomes
 * current, then calls Frame over and over; each frame advances Time, runs the fixed steps, starts,
 * updates, routines and systems in a set order, and leaves queued destroys and scene swaps to its
 * end. ActivateComponent and EnableComponent fill the callback lists and the start queue that the
 * frame's passes work through, and flags such as awoken, enabledCalled and started record how far
 * each component has come. Time and the current services are static, so MakeCurrent must swap them
 * whenever another runtime takes over.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>A part of the engine that runs at fixed points of the frame (physics, animation, rendering …).</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first at each point.</summary>
    int Order => 0;
    /// <summary>
    /// Runs after the unscaled clock and the input have advanced but before the fixed steps, so
    /// Time.time still holds the previous frame's value here.
    /// </summary>
    void BeginFrame() { }
    /// <summary>After the FixedUpdate pass of each fixed step: the physics step and its callbacks.</summary>
    void FixedStep(float dt) { }
    /// <summary>After Update and the frame's routines, before LateUpdate: animation, navigation.</summary>
    void AfterUpdate() { }
    /// <summary>After LateUpdate: drawing, visibility.</summary>
    void Render() { }
    /// <summary>
    /// Runs after queued destroys and any scene swap, so it already sees the scene that the next
    /// frame starts with.
    /// </summary>
    void EndFrame() { }
    /// <summary>
    /// Called during a scene swap, once the old scene's roots are destroyed but before its services
    /// are disposed and before the new scene becomes the active one.
    /// </summary>
    void SceneUnloaded(Scene scene) { }
    /// <summary>
    /// Called from Dispose in reverse system order, while this runtime is still current and its
    /// objects are not yet marked dead.
    /// </summary>
    void Shutdown() { }
}

/// <summary>Thrown out of a frame when the host asks for callback errors to be rethrown (tests do).</summary>
public sealed class CallbackException : Exception
{
    public CallbackException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The running engine: the objects' lifecycle, the frame loop, its systems, its clock and its services. One
/// runtime is current at a time (the newest, or the one that last ran a frame); hosts (headless or windowed)
/// create it and drive <see cref="Frame"/>. Everything a run makes lives in its <see cref="Services"/>, so a
/// second runtime in the same process starts clean and never sees the first one's state.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>
    /// Changes together with currentServices and the contents of Time; setting it alone would mix
    /// the state of two runs.
    /// </summary>
    static Runtime? current;
    /// <summary>
    /// Runtimes not yet disposed, in creation order; Dispose falls back to the last one when the
    /// previously current runtime cannot be restored.
    /// </summary>
    static readonly List<Runtime> live = new();
    // what the statics read while no runtime runs: dropped whenever a runtime starts or ends
    static readonly Services idleServices = new();
    static Services currentServices = idleServices;

    public static Runtime? Current => current;
    public static Runtime Require() => current ?? throw new InvalidOperationException("No engine runtime is running: create a host first");

    /// <summary>The current runtime's services, or a stand-in set (dropped when a runtime starts) when none runs.</summary>
    public static Services CurrentServices => currentServices;

    /// <summary>Per-run state by type, disposed with the runtime.</summary>
    public Services Services { get; } = new();

    // this run's clocks while another runtime is current (the current one's are in Time)
    readonly GameClock clock = new();

    /// <summary>Callback errors propagate instead of being logged (tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Told what each callback and system allocates while set (benches looking for garbage); null in play.</summary>
    public IAllocationSink? AllocationSink { get; set; }

    /// <summary>
    /// The three lists take only behaviours that have the matching callback, and only while they
    /// are enabled. The constant given to each list is also the index into Behaviour.slots that its
    /// pass checks.
    /// </summary>
    internal readonly BehaviourList updateList = new(CallbackLists.Update);
    internal readonly BehaviourList lateList = new(CallbackLists.LateUpdate);
    internal readonly BehaviourList fixedList = new(CallbackLists.FixedUpdate);
    /// <summary>
    /// Filled by EnableComponent and emptied by RunStarts; Behaviour.startQueued keeps a behaviour
    /// from being queued twice.
    /// </summary>
    readonly List<Behaviour> startQueue = new(64);
    internal RoutineScheduler Routines { get; }
    internal Invoker Invokes { get; }
    internal SceneRegistry Scenes { get; }
    public InputSystem Input { get; }

    /// <summary>
    /// Kept sorted by Order, since every stage of the frame walks this list from front to back.
    /// </summary>
    readonly List<IEngineSystem> systems = new();
    readonly Dictionary<Type, IEngineSystem> systemsByType = new();

    readonly List<GameObject> destroyNow = new(32);
    /// <summary>
    /// Each entry names an object or a component, with its due moment on the Time.time clock.
    /// Component removals without a delay wait here too.
    /// </summary>
    readonly List<(GameObject? obj, Component? comp, float due)> destroyLater = new(16);
    /// <summary>
    /// Working copy for ProcessDestroys, so OnDestroy callbacks can add to destroyNow while a batch
    /// is being walked.
    /// </summary>
    readonly List<GameObject> destroyScratch = new(32);

    // creation scopes: templates and scene build steps collect their objects and start them later
    internal sealed class PendingScope { public readonly List<GameObject> objects = new(); public Scene? scene; }
    /// <summary>
    /// Used as a stack: the last entry is the innermost scope and receives newly adopted objects.
    /// </summary>
    readonly List<PendingScope> scopes = new();

    /// <summary>
    /// Scaled time not yet used up by fixed steps; the remainder carries over into the next frame.
    /// </summary>
    float fixedAccumulator;
    /// <summary>
    /// Blocks nested Frame calls and, through InFrame, tells the scene registry whether a load may
    /// swap scenes at once.
    /// </summary>
    bool inFrame;
    bool disposed;

    public Runtime()
    {
        // Only when nothing is current are the idle services and clock dropped; otherwise
        // MakeCurrent saves the other run's clock. Everything constructed below already finds this
        // runtime as the current one.
        if (current == null) ResetIdle();
        live.Add(this);
        MakeCurrent();
        Routines = new RoutineScheduler(this);
        Invokes = new Invoker(this);
        Scenes = new SceneRegistry(this);
        Input = new InputSystem();
    }

    public bool InFrame => inFrame;

    /// <summary>Makes this runtime the one the engine's statics (time, scenes, services) read.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (current == this) return;
        // Time holds a single set of values, so the outgoing run's clock has to be saved before
        // LoadFrom overwrites it; the other way round its time would be lost.
        if (current != null) Time.SaveTo(current.clock);
        current = this;
        currentServices = Services;
        Time.LoadFrom(clock);
    }

    /// <summary>
    /// Puts the statics back to an empty service set and a new clock, so nothing of a finished run
    /// or of idle use shows through.
    /// </summary>
    static void ResetIdle()
    {
        idleServices.Clear();
        currentServices = idleServices;
        Time.LoadFrom(new GameClock());
    }

    // ---- systems ----

    public T GetSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        // Systems are keyed by their concrete type, so the lookup succeeds only when T is exactly
        // the class that was added; a base class or interface finds nothing.
        if (systemsByType.TryGetValue(typeof(T), out IEngineSystem? s)) return (T)s;
        T made = create();
        AddSystem(made);
        return made;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
        => systemsByType.TryGetValue(typeof(T), out IEngineSystem? s) ? (T)s : null;

    public void AddSystem(IEngineSystem s)
    {
        systemsByType[s.GetType()] = s;
        systems.Add(s);
        // List.Sort is not stable, so systems with equal Order have no guaranteed sequence among
        // themselves. Give them different values where the sequence matters.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- objects ----

    internal void Adopt(GameObject go)
    {
        if (scopes.Count > 0)
        {
            PendingScope top = scopes[^1];
            // While this is false, SetHierarchyActive only records state and runs no callbacks, so
            // a half-built object cannot wake up.
            go.lifecycleLive = false;
            (top.scene ?? Scenes.ActiveScene).AddRoot(go);
            top.objects.Add(go);
        }
        else
        {
            go.lifecycleLive = true;
            Scenes.ActiveScene.AddRoot(go);
        }
        // A newly adopted object is a root, so its own flag alone decides whether it is active.
        go.hierarchyActive = go.activeSelfFlag;
    }

    internal PendingScope BeginScope(Scene? scene)
    {
        // A scope without a scene takes over the scene of the scope around it, so a template
        // created during a scene step lands in the scene being built, not in the active one.
        var s = new PendingScope { scene = scene ?? (scopes.Count > 0 ? scopes[^1].scene : null) };
        scopes.Add(s);
        return s;
    }

    /// <summary>Ends a creation scope. The outermost template scope starts its objects; a scene scope leaves them to the scene's activation.</summary>
    internal void EndScope(PendingScope s)
    {
        // Scopes must close in the reverse order of opening, or objects would be handed to the
        // wrong collector.
        if (scopes.Count == 0 || scopes[^1] != s) throw new InvalidOperationException("Creation scopes ended out of order");
        scopes.RemoveAt(scopes.Count - 1);
        // An inner scope passes its objects outwards, so nothing wakes before the outermost scope
        // ends. A template made inside a scene step goes first to the step's list, then to
        // scene.pending on the next line, and wakes when that scene is activated.
        if (scopes.Count > 0) { scopes[^1].objects.AddRange(s.objects); return; }
        if (s.scene != null && !s.scene.isLoaded) { s.scene.pending.AddRange(s.objects); return; }
        GoLive(s.objects);
    }

    internal void GoLive(List<GameObject> objects)
    {
        // Every object is marked live before the first callback runs, so an Awake that searches
        // for or switches another object of the batch finds it ready.
        foreach (GameObject go in objects) go.lifecycleLive = true;
        // recompute activity top-down, then start components in creation order
        foreach (GameObject go in objects)
        {
            Transform? p = go.transform.parent;
            // Reads the parent's value as computed so far, so a parent in the batch must come
            // before its children. With an inactive parent, a child whose own flag is set still
            // gets false.
            go.hierarchyActive = go.activeSelfFlag && (p == null || p.gameObject.hierarchyActive);
        }
        foreach (GameObject go in objects)
        {
            // Checked again here because the callbacks of an earlier object may have destroyed
            // this one or switched it off.
            if (go.destroyed || !go.hierarchyActive) continue;
            // An index is used because Awake may add components; they extend this loop, whereas
            // foreach would throw on the changed list.
            for (int i = 0; i < go.components.Count; i++)
            {
                if (!go.hierarchyActive) break;
                Component c = go.components[i];
                if (!c.destroyed) ActivateComponent(c);
            }
        }
    }

    /// <summary>
    /// Works out the activity of an object from its own flag and its parent's state, with a missing
    /// parent counting as active, then spreads any change down the subtree.
    /// </summary>
    internal void RefreshActive(GameObject go)
    {
        Transform? p = go.transform.parent;
        bool parentActive = p == null || p.gameObject.hierarchyActive;
        SetHierarchyActive(go, go.activeSelfFlag && parentActive);
    }

    void SetHierarchyActive(GameObject go, bool value)
    {
        // An unchanged value ends the walk, because the children already agree with it. This also
        // stops the recursion at branches that were switched off by their own flag.
        if (go.hierarchyActive == value || go.destroyed) return;
        go.hierarchyActive = value;
        // Objects still being built only record the new state; GoLive runs their callbacks later.
        if (go.lifecycleLive)
        {
            for (int i = 0; i < go.components.Count; i++)
            {
                if (go.hierarchyActive != value) return; // a callback flipped it back
                Component c = go.components[i];
                if (c.destroyed) continue;
                if (value) ActivateComponent(c); else DeactivateComponent(c);
            }
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject k = kids[i].gameObject;
            // A child becomes active only if its own flag agrees: switching a parent on leaves a
            // child with a cleared flag off, together with everything below it.
            SetHierarchyActive(k, k.activeSelfFlag && go.hierarchyActive);
        }
    }

    /// <summary>
    /// Keeps the scenes' root lists in step with the hierarchy. Only roots are listed and carry a
    /// scene, so a move from one parent to another changes nothing here.
    /// </summary>
    internal void Reparent(Transform t, Transform? oldParent, Transform? newParent)
    {
        GameObject go = t.gameObject;
        if (oldParent == null && newParent != null)
        {
            go.scene?.RemoveRoot(go);
            go.scene = null;
        }
        else if (oldParent != null && newParent == null)
        {
            // The object itself has no scene while it is a child, so the scene comes from the old
            // parent's root; this keeps a detached object in the scene it was in.
            Scene s = oldParent.root.gameObject.scene ?? Scenes.ActiveScene;
            s.AddRoot(go);
        }
    }

    /// <summary>
    /// Awake runs at most once, even for a component that is disabled. The flag is set before the
    /// call, so an Awake that triggers activation again does not re-enter itself, and one that
    /// throws is not repeated.
    /// </summary>
    internal void ActivateComponent(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            if ((c.callbacks & CallbackSet.Awake) != 0)
            {
                IAllocationSink? sink = AllocationSink;
                long mark = AllocationProbe.Mark(sink);
                try { c.Awake(); } catch (Exception ex) { Report(c, "Awake", ex); }
                AllocationProbe.Note(sink, c, "Awake", mark);
            }
        }
        // The conditions are read after Awake, which may have disabled the component, destroyed it
        // or switched off its object.
        if (c.IsEnabledFlag && !c.destroyed && c.owner!.hierarchyActive && !c.enabledCalled) EnableComponent(c);
    }

    /// <summary>
    /// Joins the callback lists and queues Start before calling OnEnable. Start itself waits for
    /// the next RunStarts, so it comes after OnEnable.
    /// </summary>
    internal void EnableComponent(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        if (c is Behaviour b)
        {
            CallbackSet cb = b.callbacks;
            if ((cb & CallbackSet.Update) != 0) updateList.Add(b);
            if ((cb & CallbackSet.LateUpdate) != 0) lateList.Add(b);
            if ((cb & CallbackSet.FixedUpdate) != 0) fixedList.Add(b);
            if (!b.started)
            {
                // The passes skip behaviours that are not started, so one without a Start callback
                // must be marked here or its updates would never run.
                if ((cb & CallbackSet.Start) == 0) b.started = true;
                else if (!b.startQueued) { b.startQueued = true; startQueue.Add(b); }
            }
        }
        if ((c.callbacks & CallbackSet.OnEnable) != 0)
        {
            IAllocationSink? sink = AllocationSink;
            long mark = AllocationProbe.Mark(sink);
            try { c.OnEnable(); } catch (Exception ex) { Report(c, "OnEnable", ex); }
            AllocationProbe.Note(sink, c, "OnEnable", mark);
        }
    }

    /// <summary>
    /// Counterpart of EnableComponent; the enabledCalled flag keeps OnEnable and OnDisable strictly
    /// alternating. A queued Start stays in the queue, where RunStarts skips it if the behaviour is
    /// still disabled by then.
    /// </summary>
    internal void DisableComponent(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        if (c is Behaviour b)
        {
            updateList.Remove(b); lateList.Remove(b); fixedList.Remove(b);
        }
        if ((c.callbacks & CallbackSet.OnDisable) != 0)
        {
            IAllocationSink? sink = AllocationSink;
            long mark = AllocationProbe.Mark(sink);
            try { c.OnDisable(); } catch (Exception ex) { Report(c, "OnDisable", ex); }
            AllocationProbe.Note(sink, c, "OnDisable", mark);
        }
    }

    /// <summary>
    /// Used when the object goes inactive or the component is removed; in those cases the routines
    /// stop too. DisableComponent by itself leaves them alone.
    /// </summary>
    void DeactivateComponent(Component c)
    {
        DisableComponent(c);
        if (c is Behaviour b) Routines.StopAll(b);
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject? obj, Component? comp, float delay)
    {
        if (obj == null && comp == null) return;
        // An object without a delay goes straight to destroyNow, and destroyQueued makes repeated
        // requests harmless. All else gets a due time, with a negative delay counted as zero: a
        // delay of 2 at time 10 is due at 12, and a component with no delay is due at once, so the
        // next ProcessDestroys takes it.
        if (delay <= 0f && obj != null)
        {
            if (obj.destroyed || obj.destroyQueued) return;
            obj.destroyQueued = true;
            destroyNow.Add(obj);
        }
        else destroyLater.Add((obj, comp, Time.time + MathF.Max(0f, delay)));
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.destroyed) return;
        if (go.lifecycleLive && go.hierarchyActive)
        {
            // switch the subtree off first, so OnDisable runs before OnDestroy everywhere
            SetHierarchyActive(go, false);
        }
        DestroyTree(go);
        Transform? p = go.transform.parent;
        // Only the top of the destroyed tree is unlinked; its descendants stay attached to it, all
        // marked destroyed.
        if (p != null) p.children.Remove(go.transform);
        else go.scene?.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        var kids = go.transform.children;
        // Children go before their parent, so a parent's OnDestroy runs when everything below it
        // is already marked destroyed.
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].gameObject);
        for (int i = 0; i < go.components.Count; i++)
        {
            Component c = go.components[i];
            if (c.destroyed) continue;
            // A component that never woke gets no OnDestroy, so setup and teardown stay paired.
            if (c.awoken && (c.callbacks & CallbackSet.OnDestroy) != 0)
            {
                try { c.OnDestroy(); } catch (Exception ex) { Report(c, "OnDestroy", ex); }
            }
            c.destroyed = true;
            if (c is Behaviour b) Routines.StopAll(b);
        }
        go.destroyed = true;
    }

    /// <summary>
    /// Runs OnDisable if it was enabled, then OnDestroy if it ever woke, and only then marks it
    /// destroyed and takes it off its object; both callbacks can still reach the owner's component
    /// list.
    /// </summary>
    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed; destroy its game object");
        DeactivateComponent(c);
        if (c.awoken && (c.callbacks & CallbackSet.OnDestroy) != 0)
        {
            try { c.OnDestroy(); } catch (Exception ex) { Report(c, "OnDestroy", ex); }
        }
        c.destroyed = true;
        c.owner?.components.Remove(c);
    }

    void ProcessDestroys()
    {
        if (destroyLater.Count > 0)
        {
            float now = Time.time;
            // Walks backwards so RemoveAt does not shift entries still to be visited. Entries
            // added by a callback land behind the current index and wait for the next call.
            for (int i = destroyLater.Count - 1; i >= 0; i--)
            {
                var (obj, comp, due) = destroyLater[i];
                if (due > now) continue;
                destroyLater.RemoveAt(i);
                // The target may have died by other means since it was queued, so it is checked
                // again before anything is done to it.
                if (comp != null) { if (comp.IsAlive()) DestroyComponentNow(comp); }
                else if (obj.IsAlive() && !obj!.destroyQueued) { obj.destroyQueued = true; destroyNow.Add(obj); }
            }
        }
        // Repeats until the queue stays empty: objects queued without delay by an OnDestroy
        // callback are destroyed in this same frame.
        while (destroyNow.Count > 0)
        {
            destroyScratch.Clear();
            destroyScratch.AddRange(destroyNow);
            destroyNow.Clear();
            foreach (GameObject go in destroyScratch) DestroyObjectNow(go);
        }
    }

    // ---- errors ----

    internal void Report(Component? c, string callback, Exception ex)
    {
        string where = c == null ? "(no object)" : c.owner == null ? c.GetType().Name : $"'{c.owner.Path}' ({c.GetType().FullName})";
        string msg = $"{callback} of {where} threw {ex.GetType().Name}: {ex.Message}";
        // When rethrowing, the exception leaves the running pass and the whole Frame call, so
        // later stages of that frame do not run. When logging, the caller carries on with its next
        // callback.
        if (RethrowExceptions) throw new CallbackException(msg, ex);
        Log.Error(msg + Environment.NewLine + ex.StackTrace);
    }

    /// <summary>
    /// Runs a callback with the usual error reporting. A call made through reflection wraps its
    /// error, so the inner exception is reported to name the real cause.
    /// </summary>
    internal void Guard(Component c, string callback, Action a)
    {
        try { a(); }
        catch (System.Reflection.TargetInvocationException tie) when (tie.InnerException != null) { Report(c, callback, tie.InnerException); }
        catch (Exception ex) { Report(c, callback, ex); }
    }

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        if (inFrame) throw new InvalidOperationException("Frame called from inside a frame");
        if (current != this) MakeCurrent();
        inFrame = true;
        try
        {
            Time.frameCount++;
            Time.unscaledDeltaTime = realDelta;
            Time.unscaledTime += realDelta;
            // Caps the scaled time, so a long stall cannot demand a flood of fixed steps. With a
            // time scale of 1 and a maximum of 0.1, a frame of 0.5 seconds advances game time by
            // 0.1, while unscaledTime still gains 0.5.
            float scaled = MathF.Min(realDelta * Time.timeScale, Time.maximumDeltaTime);
            // Worked out before the fixed steps, because they overwrite Time.time with the fixed
            // clock.
            float frameStart = Time.time + scaled;

            // Read once for the frame; each Mark and Note pair below brackets one call, so its
            // allocations are charged to that call.
            IAllocationSink? sink = AllocationSink;
            long mark = AllocationProbe.Mark(sink);
            Input.BeginFrame(realDelta);
            AllocationProbe.Note(sink, Input, "BeginFrame", mark);
            for (int i = 0; i < systems.Count; i++)
            {
                mark = AllocationProbe.Mark(sink);
                systems[i].BeginFrame();
                AllocationProbe.Note(sink, systems[i], "BeginFrame", mark);
            }
            mark = AllocationProbe.Mark(sink);
            // Builds at most one step of a background scene per frame.
            Scenes.StepLoading();
            AllocationProbe.Note(sink, Scenes, "StepLoading", mark);

            // fixed steps
            fixedAccumulator += scaled;
            // Read once, so a callback that changes fixedDeltaTime affects the next frame, not
            // this loop.
            float step = Time.fixedDeltaTime;
            // The tolerance lets a step run when float rounding leaves the sum a hair short. With
            // a step of 0.02 and 0.05 accumulated, two steps run and about 0.01 is carried over.
            while (fixedAccumulator >= step - 1e-6f)
            {
                fixedAccumulator -= step;
                Time.inFixedTimeStep = true;
                // During a fixed step, deltaTime and time show the fixed clock, so code shared
                // between Update and FixedUpdate can read the same members.
                Time.deltaTime = step;
                Time.fixedTime += step;
                Time.time = Time.fixedTime;
                // Gives behaviours enabled since the last pass their Start before their first
                // FixedUpdate.
                RunStarts(sink);
                FixedPass(sink);
                for (int i = 0; i < systems.Count; i++)
                {
                    mark = AllocationProbe.Mark(sink);
                    systems[i].FixedStep(step);
                    AllocationProbe.Note(sink, systems[i], "FixedStep", mark);
                }
                mark = AllocationProbe.Mark(sink);
                Routines.Resume(Coroutine.Wait.FixedStep);
                AllocationProbe.Note(sink, Routines, "FixedStep", mark);
                Time.inFixedTimeStep = false;
            }

            // Puts back the frame's own delta and time, which the fixed steps may have replaced.
            Time.deltaTime = scaled;
            Time.time = frameStart;
            RunStarts(sink);
            UpdatePass(sink);
            mark = AllocationProbe.Mark(sink);
            Invokes.Run();
            AllocationProbe.Note(sink, Invokes, "Run", mark);
            mark = AllocationProbe.Mark(sink);
            Routines.Resume(Coroutine.Wait.Frame);
            AllocationProbe.Note(sink, Routines, "Frame", mark);
            for (int i = 0; i < systems.Count; i++)
            {
                mark = AllocationProbe.Mark(sink);
                systems[i].AfterUpdate();
                AllocationProbe.Note(sink, systems[i], "AfterUpdate", mark);
            }
            // A second round of starts, so behaviours created during Update, invokes, routines or
            // AfterUpdate still take part in this frame's LateUpdate; their first Update comes in
            // the next frame.
            RunStarts(sink);
            LatePass(sink);
            for (int i = 0; i < systems.Count; i++)
            {
                mark = AllocationProbe.Mark(sink);
                systems[i].Render();
                AllocationProbe.Note(sink, systems[i], "Render", mark);
            }
            mark = AllocationProbe.Mark(sink);
            Routines.Resume(Coroutine.Wait.EndOfFrame);
            AllocationProbe.Note(sink, Routines, "EndOfFrame", mark);
            mark = AllocationProbe.Mark(sink);
            // Destroys wait until drawing and the end-of-frame routines are done, so an object
            // queued during the frame stays usable up to here.
            ProcessDestroys();
            AllocationProbe.Note(sink, destroyNow, "Destroy", mark);
            mark = AllocationProbe.Mark(sink);
            Scenes.FinishFrame();
            AllocationProbe.Note(sink, Scenes, "FinishFrame", mark);
            for (int i = 0; i < systems.Count; i++)
            {
                mark = AllocationProbe.Mark(sink);
                systems[i].EndFrame();
                AllocationProbe.Note(sink, systems[i], "EndFrame", mark);
            }
        }
        finally { inFrame = false; }
    }

    void RunStarts(IAllocationSink? sink)
    {
        // Count is read on each turn, so a behaviour enabled by another's Start is appended and
        // started in the same round.
        for (int i = 0; i < startQueue.Count; i++)
        {
            Behaviour b = startQueue[i];
            // Cleared even if the behaviour is skipped below; one that is disabled now is then
            // queued again by EnableComponent when it is next enabled.
            b.startQueued = false;
            if (b.destroyed || b.started || !b.isActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not tried again and the behaviour
            // still gets its updates.
            b.started = true;
            long mark = AllocationProbe.Mark(sink);
            try { b.Start(); } catch (Exception ex) { Report(b, "Start", ex); }
            AllocationProbe.Note(sink, b, "Start", mark);
        }
        startQueue.Clear();
    }

    void UpdatePass(IAllocationSink? sink)
    {
        BehaviourList list = updateList;
        list.Flush();
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            // Both flags are read right before the call, so changes made by earlier callbacks in
            // this pass count. A behaviour enabled during the pass has not had its Start and is
            // passed over.
            if (!b.slots[CallbackLists.Update].wanted || !b.started) continue;
            long mark = AllocationProbe.Mark(sink);
            try { b.Update(); } catch (Exception ex) { Report(b, "Update", ex); }
            AllocationProbe.Note(sink, b, "Update", mark);
        }
        list.Flush();
    }

    void LatePass(IAllocationSink? sink)
    {
        BehaviourList list = lateList;
        list.Flush();
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            // Same checks as in UpdatePass, but the starts run in between: a behaviour enabled
            // during Update can get its first LateUpdate in the same frame.
            if (!b.slots[CallbackLists.LateUpdate].wanted || !b.started) continue;
            long mark = AllocationProbe.Mark(sink);
            try { b.LateUpdate(); } catch (Exception ex) { Report(b, "LateUpdate", ex); }
            AllocationProbe.Note(sink, b, "LateUpdate", mark);
        }
        list.Flush();
    }

    void FixedPass(IAllocationSink? sink)
    {
        BehaviourList list = fixedList;
        list.Flush();
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list[i];
            // Runs once per fixed step, so not at all in some frames and several times in others.
            // A behaviour enabled in this pass joins from the next step, after its Start.
            if (!b.slots[CallbackLists.FixedUpdate].wanted || !b.started) continue;
            long mark = AllocationProbe.Mark(sink);
            try { b.FixedUpdate(); } catch (Exception ex) { Report(b, "FixedUpdate", ex); }
            AllocationProbe.Note(sink, b, "FixedUpdate", mark);
        }
        list.Flush();
    }

    /// <summary>Tells every behaviour that overrides it that the window gained or lost focus.</summary>
    public void SendApplicationFocus(bool focus)
    {
        // AllComponents fills its list first, so callbacks may create or destroy objects. Disabled
        // components on active objects are told as well; inactive objects are not reached.
        foreach (Behaviour b in Scenes.AllComponents<Behaviour>())
            if ((b.callbacks & CallbackSet.ApplicationFocus) != 0) Guard(b, "OnApplicationFocus", () => b.OnApplicationFocus(focus));
    }

    internal void NotifySceneUnloaded(Scene s)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloaded(s);
    }

    public void Dispose()
    {
        if (disposed) return;
        // the quit callbacks and shutdowns read this run's statics; another live runtime gets them back after
        Runtime? previous = current;
        // Must come before the disposed flag is set, since MakeCurrent refuses a disposed runtime.
        MakeCurrent();
        foreach (Behaviour b in Scenes.AllComponents<Behaviour>())
            if ((b.callbacks & CallbackSet.ApplicationQuit) != 0)
            {
                // Errors are only logged here, even when RethrowExceptions is set, so one failing
                // callback cannot stop the rest of the teardown.
                try { b.OnApplicationQuit(); } catch (Exception ex) { Log.Error($"OnApplicationQuit of {b} threw {ex.Message}"); }
            }
        // Reverse order lets a later system shut down while the earlier ones it may rely on are
        // still running.
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            try { systems[i].Shutdown(); } catch (Exception ex) { Log.Error($"Shutting down {systems[i].GetType().Name} failed: {ex.Message}"); }
        }
        disposed = true;
        // Objects are marked dead without OnDisable or OnDestroy; at this point the quit callback
        // was their last.
        Scenes.MarkAllDead();
        Routines.Clear();
        Invokes.Clear();
        Scenes.DisposeServices();
        Services.Dispose();
        live.Remove(this);
        // The runtime that was current before gets the statics back, unless it was this one; then
        // the newest live runtime takes over, and with none left the idle state returns.
        if (previous != null && previous != this && !previous.disposed) previous.MakeCurrent();
        else if (live.Count > 0) live[^1].MakeCurrent();
        else
        {
            current = null;
            ResetIdle();
        }
    }
}

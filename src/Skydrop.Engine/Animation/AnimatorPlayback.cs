/*
 * Runs the animator's state machines and turns them into a pose. Evaluate takes the layers in
 * index order: it advances the current state and, during a fade, the next one, fires the clip
 * events passed, tests transitions, calls the state behaviours and samples the layer's pose. After
 * that the layers are merged into finalPose, the rig takes it, and inverse kinematics corrects the
 * result. Play and the cross-fade methods change the same LayerRuntime fields from outside the
 * frame, so enter and exit calls are kept in pairs by curEntered and pendingEnter. State times are
 * normalized and not wrapped: 2.25 is a quarter of the way through the third pass.
 */
using System;

namespace Skydrop.Engine;

public sealed partial class Animator
{
    // ---- playing states by hand ----

    /// <summary>Jumps to a state at once (no blend). Layer -1 means the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, "Play", out LayerRuntime? L, out AnimatorState? s)) return;
        // The old states must get their exit calls before current and curTime are overwritten,
        // because those calls report the old state and its time.
        ExitAll(L!);
        L!.current = s;
        L.curTime = L.curPrev = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        // A fresh state counts its starting instant as part of the first event window, so an event
        // at time 0 fires when playback starts at 0.
        L.curFresh = true;
        L.curEntered = false;
        // OnStateEnter waits for the next Evaluate. Until then curEntered stays false, so a second
        // Play in the same frame does not send an exit for a state that was never entered.
        L.pendingEnter = true;
    }

    /// <summary>
    /// Resolves the hash to a state and its layer, then hands over to the name overload with that
    /// layer's index, so the name is searched in that one layer only.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateNameHash, layer, out LayerRuntime? L, out AnimatorState? s)) return;
        Play(s!.name, Array.IndexOf(layers, L), normalizedTime);
    }

    /// <summary>Blends into a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, "CrossFade", out LayerRuntime? L, out AnimatorState? s)) return;
        // The duration is a share of the current state's length: 0.25 of a 2 second state gives a
        // fade of 0.5 seconds. With no current state it is 0, and StartTransition then finishes at
        // once.
        float seconds = normalizedTransitionDuration * (L!.current == null ? 0f : StateLength(L.current, L.curTime));
        StartTransition(L, s!, seconds, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f, false);
    }

    /// <summary>Blends into a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, "CrossFadeInFixedTime", out LayerRuntime? L, out AnimatorState? s)) return;
        float len = StateLength(s!, 0f);
        // The offset arrives in seconds but is stored normalized: 0.5 seconds into a 2 second clip
        // becomes 0.25. A length of zero gives 0 instead of a division by zero.
        StartTransition(L!, s!, fixedTransitionDuration, len > 0f && float.IsFinite(fixedTimeOffset) ? fixedTimeOffset / len : 0f, false);
    }

    /// <summary>
    /// On success both out values are set, which is what lets callers use them with the
    /// null-forgiving operator; on failure both are null. A negative layer searches from layer 0
    /// upward and the first match wins, while an index outside the array matches nothing and ends
    /// in the warning.
    /// </summary>
    bool FindState(string stateName, int layer, string what, out LayerRuntime? L, out AnimatorState? s)
    {
        L = null; s = null;
        if (controller == null) { WarnNoController(); return false; }
        EnsureBound();
        // "Layer Name.State Name" is accepted as well as the short name
        string shortName = stateName;
        // The whole string is tried first, so a state whose own name contains a dot is still
        // found. Otherwise the part before the first dot must equal the state machine's name
        // exactly: "Base.Run" has its dot at 4, so the name must be the four letters "Base", and
        // "Run" is looked up.
        int dot = stateName.IndexOf('.');
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            AnimatorStateMachine sm = layers[i].layer.stateMachine;
            AnimatorState? found = sm.FindState(stateName);
            if (found == null && dot > 0 && string.CompareOrdinal(stateName, 0, sm.name, 0, dot) == 0 && sm.name.Length == dot)
                found = sm.FindState(shortName.Substring(dot + 1));
            if (found != null) { L = layers[i]; s = found; return true; }
        }
        // The warned set belongs to the controller, so a missing name is logged once per
        // controller and not again on every call.
        if (controller.warned.Add("state:" + stateName))
            Log.Warning($"Animator on '{(owner == null ? "?" : gameObject.Path)}': {what} found no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : "")} of controller '{controller.name}'");
        return false;
    }

    bool FindState(int hash, int layer, out LayerRuntime? L, out AnimatorState? s)
    {
        L = null; s = null;
        if (controller == null) { WarnNoController(); return false; }
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            // Either hash form is accepted, that of the short name or that of the full path.
            foreach (AnimatorState st in layers[i].layer.stateMachine.StateList)
                if (st.nameHash == hash || st.FullPathHash == hash) { L = layers[i]; s = st; return true; }
        }
        if (controller.warnedHashes.Add(hash))
            Log.Warning($"Animator on '{(owner == null ? "?" : gameObject.Path)}': no state with hash {hash} in controller '{controller.name}'");
        return false;
    }

    /// <summary>
    /// Ends whatever the layer is playing, the incoming state first. The next state needs no
    /// entered check because StartTransition calls its enter immediately; the current one may still
    /// be waiting for its own. L.current is left in place for the caller to replace.
    /// </summary>
    void ExitAll(LayerRuntime L)
    {
        int li = Array.IndexOf(layers, L);
        if (L.inTransition && L.next != null) CallExit(L.next, L.nextTime, li);
        if (L.current != null && L.curEntered) CallExit(L.current, L.curTime, li);
        L.inTransition = false;
        L.fromSnapshot = false;
        L.next = null;
    }

    /// <summary>
    /// The destination is entered here, but the outgoing state is exited only in FinishTransition,
    /// so both are live and both get updates during the fade.
    /// </summary>
    void StartTransition(LayerRuntime L, AnimatorState dest, float seconds, float offset, bool anyState)
    {
        int li = Array.IndexOf(layers, L);
        if (L.inTransition)
        {
            // interrupted: blend on from the pose as it stands
            L.snapshot.CopyFrom(L.pose);
            // The snapshot holds the blend as last sampled and stands in for the outgoing motion
            // in SampleLayer. Without it the pose would jump from the half-finished mix to the
            // pure pose of the state that was fading in.
            L.fromSnapshot = true;
            if (L.current != null && L.curEntered) CallExit(L.current, L.curTime, li);
            // The state that was fading in becomes the outgoing one and keeps its time. It was
            // entered when its own fade began, so it is marked as entered and will get its exit
            // later.
            L.current = L.next;
            L.curTime = L.nextTime; L.curPrev = L.nextPrev; L.curFresh = L.nextFresh;
            L.curEntered = true;
        }
        else L.fromSnapshot = false;
        L.next = dest;
        L.nextTime = L.nextPrev = offset;
        L.nextFresh = true;
        L.inTransition = true;
        L.anyState = anyState;
        L.fadeElapsed = 0f;
        L.fadeDuration = MathF.Max(0f, seconds);
        CallEnter(dest, offset, li);
        // A zero or negative duration completes within this call, so the new state is already
        // current when the caller goes on.
        if (L.fadeDuration <= 0f) FinishTransition(L, li);
    }

    /// <summary>
    /// Exits the old state, then promotes the next one with its time, previous time and fresh flag,
    /// so playback and the event window carry on unbroken.
    /// </summary>
    void FinishTransition(LayerRuntime L, int li)
    {
        if (L.current != null && L.curEntered) CallExit(L.current, L.curTime, li);
        L.current = L.next;
        L.curTime = L.nextTime; L.curPrev = L.nextPrev; L.curFresh = L.nextFresh;
        L.curEntered = true;
        L.next = null;
        L.inTransition = false;
        L.fromSnapshot = false;
    }

    // ---- the frame ----

    /// <summary>Advances the controller by <paramref name="deltaTime"/> seconds and poses the rig (normally the engine does this each frame).</summary>
    public void Update(float deltaTime)
    {
        if (controller == null || owner == null) return;
        Evaluate(deltaTime);
    }

    internal void Tick()
    {
        if (controller == null) return;
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Evaluate(dt);
    }

    void Evaluate(float frameDelta)
    {
        EnsureBound();
        // A negative speed plays backward. At speed 0 times stand still, yet transitions are still
        // tested and behaviours still get their updates.
        float dt = frameDelta * speed;
        for (int li = 0; li < layers.Length; li++)
        {
            LayerRuntime L = layers[li];
            if (L.current == null) continue;
            if (L.pendingEnter)
            {
                // Both flags are settled before the callback. A Play made inside OnStateEnter then
                // sees this state as entered, sends its exit, and its own pendingEnter is not
                // wiped out afterwards.
                L.pendingEnter = false;
                L.curEntered = true;
                CallEnter(L.current, L.curTime, li);
                if (L.current == null) continue;
            }

            // advance playback and fire the events passed on the way
            Advance(L.current, ref L.curTime, ref L.curPrev, ref L.curFresh, dt, li);
            if (L.inTransition && L.next != null)
            {
                Advance(L.next, ref L.nextTime, ref L.nextPrev, ref L.nextFresh, dt, li);
                // The absolute value lets a fade progress during backward playback too. Animator
                // speed scales it: at speed 2 a fade of 0.5 seconds is over after 0.25 seconds.
                L.fadeElapsed += MathF.Abs(dt);
                // Finishing before EvaluateTransitions allows the new current state's own
                // transitions to be tested in this same frame.
                if (L.fadeElapsed >= L.fadeDuration) FinishTransition(L, li);
            }

            // This must follow Advance, since exit times are tested against the window from
            // curPrev to curTime that Advance has just set.
            EvaluateTransitions(L, li);

            if (L.current != null) CallUpdate(L.current, L.curTime, li);
            if (L.inTransition && L.next != null) CallUpdate(L.next, L.nextTime, li);

            // Sampling comes last so the pose reflects a transition started this frame. The result
            // also serves as the snapshot if a later transition interrupts the fade.
            SampleLayer(L);
        }
        if (boundTransforms.Length > 0) ApplyTransforms();
        HumanoidRig? r = FindRig();
        if (r != null && r.isActiveAndEnabled && !r.ragdoll)
        {
            CombineLayers();
            r.ApplyPose(finalPose);
            // IK works from the bones' present positions and rotations, so it has to run after the
            // animated pose is on the rig.
            RunIK(r);
        }
    }

    /// <summary>
    /// Converts seconds to normalized time: 0.1 seconds at rate 1 in a 2 second state adds 0.05.
    /// With a length of zero the time stays put, but a fresh state can still fire an event at its
    /// starting instant.
    /// </summary>
    void Advance(AnimatorState s, ref float time, ref float prev, ref bool fresh, float dt, int li)
    {
        float len = StateLength(s, time);
        float rate = s.speed * SpeedMultiplier(s);
        prev = time;
        bool inclusive = fresh;
        if (len > 0f) time += dt * rate / len;
        FireEvents(s.motion, prev, time, inclusive, li);
        fresh = false;
    }

    /// <summary>
    /// The parameter multiplies the state's own speed. When it is inactive, unnamed or missing the
    /// factor is 1, so the state plays on at its plain speed.
    /// </summary>
    float SpeedMultiplier(AnimatorState? s)
    {
        if (s == null || !s.speedParameterActive || string.IsNullOrEmpty(s.speedParameter) || controller == null) return 1f;
        int i = controller.IndexOf(s.speedParameter);
        if (i < 0 || i >= floats.Length) { Warn(s.speedParameter, false, AnimatorControllerParameterType.Float); return 1f; }
        AnimatorControllerParameterType t = controller.ParameterList[i].type;
        return t == AnimatorControllerParameterType.Int ? ints[i] : floats[i];
    }

    /// <summary>
    /// Seconds for one pass at speed 1. For a blend tree this follows the blend parameter, so it
    /// can change from frame to frame.
    /// </summary>
    float StateLength(AnimatorState s, float time) => MotionLength(s.motion);

    /// <summary>
    /// Blends the two chosen children's lengths by weight: 1 second and 0.6 seconds with wb 0.25
    /// give 0.9. A missing motion, or a tree that yields no child, counts as 1 second, so time
    /// still advances and exit times can be reached.
    /// </summary>
    float MotionLength(Motion? m)
    {
        if (m is AnimationClip c) return c.length;
        if (m is BlendTree bt)
        {
            bt.Weights(BlendValue(bt), out int a, out int b, out float wb);
            if (a < 0) return 1f;
            float la = MotionLength(bt.childArray[a].motion);
            return a == b ? la : la + (MotionLength(bt.childArray[b].motion) - la) * wb;
        }
        return 1f;
    }

    float BlendValue(BlendTree bt)
    {
        if (controller == null || string.IsNullOrEmpty(bt.blendParameter)) return 0f;
        int i = controller.IndexOf(bt.blendParameter);
        if (i < 0 || i >= floats.Length) { Warn(bt.blendParameter, false, AnimatorControllerParameterType.Float); return 0f; }
        return controller.ParameterList[i].type == AnimatorControllerParameterType.Int ? ints[i] : floats[i];
    }

    // ---- clip events ----

    void FireEvents(Motion? m, float from, float to, bool inclusive, int li)
    {
        // blend trees fire the events of their strongest clip only, so a walk-run blend steps once
        while (m is BlendTree bt)
        {
            // wb is the share of child b, and at exactly 0.5 child a is taken. The loop walks down
            // nested trees until it reaches a clip.
            bt.Weights(BlendValue(bt), out int a, out int b, out float wb);
            if (a < 0) return;
            m = bt.childArray[wb > 0.5f ? b : a].motion;
        }
        if (m is not AnimationClip clip) return;
        AnimationEvent[] evs = clip.EventsSorted;
        // An empty window can hold an event only when it is inclusive, which is the first step of
        // a fresh state.
        if (evs.Length == 0 || from == to && !inclusive) return;
        for (int e = 0; e < evs.Length; e++)
        {
            AnimationEvent ev = evs[e];
            int hits = Occurrences(ev.time, from, to, inclusive, clip.loop);
            for (int k = 0; k < hits; k++)
            {
                // An event handler may destroy the object or this animator, so this is checked
                // again before each message.
                if (owner == null || destroyed) return;
                gameObject.SendMessage(ev.functionName, ev.parameter);
            }
        }
    }

    /// <summary>How many times an event at normalized time <paramref name="e"/> lies in the window (from, to] ([from, to] when inclusive).</summary>
    internal static int Occurrences(float e, float from, float to, bool inclusive, bool loop)
    {
        // Consecutive windows share an edge, so only the end playback moves toward is included;
        // otherwise an event on the edge would fire twice. Backward playback mirrors this and
        // includes the lower end.
        bool backward = to < from;
        float lo = backward ? to : from, hi = backward ? from : to;
        if (!loop)
        {
            bool inside = backward ? (e >= lo && (e < hi || inclusive && e == hi)) : (e <= hi && (e > lo || inclusive && e == lo));
            return inside ? 1 : 0;
        }
        // event instants are k + e for passes k = 0, 1, 2 …
        int count = 0;
        // Starts a pass early to allow for rounding, but never below pass 0. For e 0.25 and a
        // window from 0.9 to 1.3, k starts at 0, the instant 0.25 misses, 1.25 hits and 2.25 ends
        // the loop, giving 1.
        int kStart = (int)MathF.Floor(lo - e) - 1;
        if (kStart < 0) kStart = 0;
        // The small tolerance only decides whether the loop looks at an instant; the exact
        // comparison below decides whether it counts. The cap of 4 bounds the messages when one
        // step covers many passes of a short clip.
        for (int k = kStart; k + e <= hi + 1e-6f && count < 4; k++)
        {
            float at = k + e;
            bool hit = backward ? (at >= lo && (at < hi || inclusive && at == hi)) : (at <= hi && (at > lo || inclusive && at == lo));
            if (hit) count++;
        }
        return count;
    }

    // ---- transitions ----

    void EvaluateTransitions(LayerRuntime L, int li)
    {
        // At most one transition is taken per call, the first in array order that qualifies.
        // Any-state transitions come first and may interrupt a fade.
        AnimatorStateMachine sm = L.layer.stateMachine;
        AnimatorStateTransition[] any = sm.anyArray;
        for (int i = 0; i < any.Length; i++)
        {
            AnimatorStateTransition t = any[i];
            AnimatorState? d = t.destinationState;
            if (t.mute || d == null) continue;
            // The layer is already fading to this state; taking the transition again would restart
            // the fade for as long as its conditions hold.
            if (L.inTransition && L.next == d) continue;
            if (!L.inTransition && L.current == d && !t.canTransitionToSelf) continue;
            // During a fade, returning to the state being left counts as a transition to self and
            // needs the same permission.
            if (L.inTransition && L.current == d && !t.canTransitionToSelf) continue;
            if (!ConditionsHold(t, L, true)) continue;
            Take(L, t, true, li);
            return;
        }
        // A state's own transitions wait until the running fade has ended.
        if (L.inTransition || L.current == null) return;
        AnimatorStateTransition[] own = L.current.transitionArray;
        for (int i = 0; i < own.Length; i++)
        {
            AnimatorStateTransition t = own[i];
            if (t.mute || t.destinationState == null) continue;
            if (!ConditionsHold(t, L, false)) continue;
            Take(L, t, false, li);
            return;
        }
    }

    void Take(LayerRuntime L, AnimatorStateTransition t, bool anyState, int li)
    {
        // Triggers are reset only once a transition is really taken, so one whose other conditions
        // fail leaves them set for later frames.
        ConsumeTriggers(t);
        float seconds = t.hasFixedDuration ? t.duration : t.duration * (L.current == null ? 0f : StateLength(L.current, L.curTime));
        StartTransition(L, t.destinationState!, seconds, t.offset, anyState);
    }

    bool ConditionsHold(AnimatorStateTransition t, LayerRuntime L, bool anyState)
    {
        AnimatorCondition[] cs = t.conditionArray;
        // Exit time is tested only for a state's own transitions, and all conditions must hold as
        // well. On a looping state the exit test passes only in the frame that crosses it, so the
        // conditions must be true in that very frame.
        if (t.hasExitTime && !anyState)
        {
            if (!ExitTimePassed(t.exitTime, L)) return false;
        }
        else if (cs.Length == 0 && !t.hasExitTime) return false; // a transition with nothing to wait for would fire every frame
        for (int i = 0; i < cs.Length; i++)
            if (!ConditionHolds(cs[i])) return false;
        return true;
    }

    bool ExitTimePassed(float exitTime, LayerRuntime L)
    {
        if (L.current == null) return false;
        float prev = L.curPrev, cur = L.curTime;
        // a clip that holds its last frame stays past its exit time
        if (!L.current.Loops) return cur >= exitTime;
        // An exit time of 1 or more on a looping state is a single instant: 2.5 passes once,
        // halfway through the third pass. By contrast 0.75 passes again at 1.75, 2.75 and so on.
        if (exitTime >= 1f) return prev < exitTime && cur >= exitTime;
        // on a looping state an exit time below 1 comes round once per pass
        return Occurrences(exitTime, prev, cur, false, true) > 0;
    }

    bool ConditionHolds(in AnimatorCondition c)
    {
        if (controller == null) return false;
        int i = controller.IndexOf(c.parameter);
        // A condition on an unknown parameter counts as false and so blocks its transition.
        if (i < 0 || i >= floats.Length) { Warn(c.parameter, false, AnimatorControllerParameterType.Float); return false; }
        AnimatorControllerParameterType type = controller.ParameterList[i].type;
        switch (c.mode)
        {
            case AnimatorConditionMode.If: return bools[i];
            case AnimatorConditionMode.IfNot: return !bools[i];
            case AnimatorConditionMode.Greater: return (type == AnimatorControllerParameterType.Int ? ints[i] : floats[i]) > c.threshold;
            case AnimatorConditionMode.Less: return (type == AnimatorControllerParameterType.Int ? ints[i] : floats[i]) < c.threshold;
            // Int parameters are compared with the rounded threshold, and MathF.Round takes halves
            // to the even number, so 2.5 means 2. Floats need an exact match.
            case AnimatorConditionMode.Equals: return type == AnimatorControllerParameterType.Int ? ints[i] == (int)MathF.Round(c.threshold) : floats[i] == c.threshold;
            case AnimatorConditionMode.NotEqual: return type == AnimatorControllerParameterType.Int ? ints[i] != (int)MathF.Round(c.threshold) : floats[i] != c.threshold;
            default: return false;
        }
    }

    void ConsumeTriggers(AnimatorStateTransition t)
    {
        if (controller == null) return;
        AnimatorCondition[] cs = t.conditionArray;
        for (int k = 0; k < cs.Length; k++)
        {
            int i = controller.IndexOf(cs[k].parameter);
            // Triggers share the bools array with plain bools, so the type check keeps ordinary
            // bools from being cleared.
            if (i >= 0 && i < bools.Length && controller.ParameterList[i].type == AnimatorControllerParameterType.Trigger) bools[i] = false;
        }
    }

    // ---- state behaviours ----

    void CallEnter(AnimatorState s, float time, int li)
    {
        if (!behaviours.TryGetValue(s, out StateMachineBehaviour[]? arr)) return;
        var info = new AnimatorStateInfo(s, time, SpeedMultiplier(s));
        for (int i = 0; i < arr.Length; i++) Guarded(arr[i], 0, info, li);
    }

    void CallUpdate(AnimatorState s, float time, int li)
    {
        if (!behaviours.TryGetValue(s, out StateMachineBehaviour[]? arr)) return;
        var info = new AnimatorStateInfo(s, time, SpeedMultiplier(s));
        for (int i = 0; i < arr.Length; i++) Guarded(arr[i], 1, info, li);
    }

    void CallExit(AnimatorState s, float time, int li)
    {
        if (!behaviours.TryGetValue(s, out StateMachineBehaviour[]? arr)) return;
        var info = new AnimatorStateInfo(s, time, SpeedMultiplier(s));
        for (int i = 0; i < arr.Length; i++) Guarded(arr[i], 2, info, li);
    }

    /// <summary>
    /// The which argument selects enter (0), update (1) or exit (2). An exception is reported and
    /// not passed on, so the remaining behaviours still run and a transition in progress is not
    /// left half done.
    /// </summary>
    void Guarded(StateMachineBehaviour b, int which, AnimatorStateInfo info, int li)
    {
        try
        {
            if (which == 0) b.OnStateEnter(this, info, li);
            else if (which == 1) b.OnStateUpdate(this, info, li);
            else b.OnStateExit(this, info, li);
        }
        catch (Exception ex)
        {
            string cb = which == 0 ? "OnStateEnter" : which == 1 ? "OnStateUpdate" : "OnStateExit";
            Runtime.Require().Report(this, $"{b.GetType().Name}.{cb}", ex);
        }
    }

    // ---- poses ----

    void SampleLayer(LayerRuntime L)
    {
        L.pose.Clear();
        if (L.current == null) return;
        if (L.inTransition && L.next != null)
        {
            // With 0.1 of 0.4 seconds elapsed w is 0.25, so the outgoing side gets 0.75 and the
            // incoming side 0.25.
            float w = L.fadeDuration > 0f ? Mathf.Clamp01(L.fadeElapsed / L.fadeDuration) : 1f;
            if (L.fromSnapshot) L.pose.AddPose(L.snapshot, 1f - w);
            else AccumulateMotion(L.current.motion, L.curTime, 1f - w, L.pose);
            AccumulateMotion(L.next.motion, L.nextTime, w, L.pose);
        }
        else AccumulateMotion(L.current.motion, L.curTime, 1f, L.pose);
    }

    /// <summary>
    /// Weights multiply down through nested trees, and the two shares add up to the weight passed
    /// in. Both children are sampled at the same normalized time, which keeps clips of different
    /// lengths in phase.
    /// </summary>
    void AccumulateMotion(Motion? m, float time, float weight, PoseAccumulator pose)
    {
        if (weight <= 0f || m == null) return;
        if (m is AnimationClip c) { c.Accumulate(time, pose, weight); return; }
        if (m is BlendTree bt)
        {
            bt.Weights(BlendValue(bt), out int a, out int b, out float wb);
            if (a < 0) return;
            AccumulateMotion(bt.childArray[a].motion, time, weight * (a == b ? 1f : 1f - wb), pose);
            // When both indices name the same child it has already received the full weight and
            // must not be added twice.
            if (b != a) AccumulateMotion(bt.childArray[b].motion, time, weight * wb, pose);
        }
    }

    /// <summary>
    /// Rebuilds finalPose from its reset state, layer by layer. Order matters, since each layer
    /// blends over, or adds to, what the lower ones left.
    /// </summary>
    void CombineLayers()
    {
        Pose f = finalPose;
        f.Reset();
        for (int li = 0; li < layers.Length; li++)
        {
            LayerRuntime L = layers[li];
            // The base layer counts in full whatever its stored weight.
            float W = li == 0 ? 1f : L.weight;
            if (W <= 0f || L.current == null) continue;
            bool additive = li > 0 && L.layer.blendingMode == AnimatorLayerBlendingMode.Additive;
            PoseAccumulator p = L.pose;
            bool[]? mask = L.mask;
            for (int b = 0; b < HumanBones.Count; b++)
            {
                if (mask != null && !mask[b]) continue;
                // A bone that the layer's clips animate only partly has a weight below 1: 0.5 in a
                // layer of weight 0.5 gives 0.25, and the rest stays with the lower layers. A bone
                // without weight is left untouched.
                float c = MathF.Min(1f, p.rotWeight[b]) * W;
                if (c > 0f)
                {
                    Quaternion q = p.Rotation(b);
                    // An additive rotation is multiplied on the right, so it acts in the frame the
                    // lower layers have already turned, and a partial weight shrinks it toward no
                    // rotation.
                    if (additive) f.rotations[b] = f.rotations[b] * (c >= 0.9999f ? q : Quaternion.SlerpUnclamped(Quaternion.identity, q, c));
                    else f.rotations[b] = c >= 0.9999f ? q : Quaternion.SlerpUnclamped(f.rotations[b], q, c);
                }
                // Offsets carry their own weights, so a bone can be rotated by a layer without
                // being moved by it.
                float pc = MathF.Min(1f, p.posWeight[b]) * W;
                if (pc > 0f)
                {
                    Vector3 o = p.Position(b);
                    f.offsets[b] = additive ? f.offsets[b] + o * pc : Vector3.LerpUnclamped(f.offsets[b], o, pc);
                }
            }
        }
    }

    /// <summary>The pose the layers produced last frame, before inverse kinematics.</summary>
    public Pose currentPose => finalPose;
}

namespace Skydrop.Engine;

/// <summary>What a layer is playing: the state's names as hashes, its normalized time and length.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Whole passes plus the fraction of the current one; keeps counting past 1.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length => state?.Length ?? 0f;
    public float speed => state?.speed ?? 0f;
    public float speedMultiplier { get; }
    public bool loop => state?.Loops ?? false;
    public int shortNameHash => state?.nameHash ?? 0;
    /// <summary>Hash of "Layer Name.State Name".</summary>
    public int fullPathHash => state?.FullPathHash ?? 0;
    public int nameHash => fullPathHash;
    public int tagHash => state == null ? 0 : Animator.StringToHash(state.tag);
    /// <summary>The state's name, for logs.</summary>
    public string name => state?.name ?? "";

    /// <summary>True for the state's own name or for "Layer Name.State Name".</summary>
    public bool IsName(string name)
    {
        if (state == null) return false;
        int h = Animator.StringToHash(name);
        return h == state.nameHash || h == state.FullPathHash;
    }

    public bool IsTag(string tag) => state != null && state.tag == tag;

    public override string ToString() => state == null ? "(no state)" : $"{state.name} at {normalizedTime:0.###}";
}

/// <summary>Where a layer's cross-fade stands.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration, bool anyState)
    {
        this.normalizedTime = normalizedTime; this.duration = duration; this.anyState = anyState;
    }
    /// <summary>0 at the start of the blend, 1 at its end.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds.</summary>
    public float duration { get; }
    public bool anyState { get; }
}

/// <summary>
/// Code attached to a controller state. Each animator gets its own instance, called as its state is entered,
/// updated each frame and left.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

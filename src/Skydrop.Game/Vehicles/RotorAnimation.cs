namespace Skydrop.Game.Vehicles;

/// <summary>
/// The rotors' animation: a controller with one looping state, "Spin", whose state behaviour turns the
/// animator's object about its own up axis. Enabling a rotor's <see cref="Animator"/> starts it turning,
/// disabling it stops it. The "Speed" parameter (degrees per second) sets how fast.
/// </summary>
public static class RotorAnimation
{
    public const string SpinState = "Spin";
    public const string SpeedParameter = "Speed";
    public const float DefaultSpeed = 1080f;

    sealed class Turn : StateMachineBehaviour
    {
        public float direction = 1f;

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            float degrees = animator.GetFloat(SpeedParameter) * direction * Time.deltaTime * animator.speed;
            Transform t = animator.transform;
            t.localRotation = t.localRotation * Quaternion.Euler(0f, degrees, 0f);
        }
    }

    sealed class Controllers { public AnimatorController? clockwise, counter; }

    /// <summary>The controller turning clockwise seen from above (positive direction) or the other way (made once per run).</summary>
    public static AnimatorController Controller(float direction)
    {
        Controllers c = Runtime.CurrentServices.GetOrCreate<Controllers>();
        if (direction >= 0f) return c.clockwise ??= Make("Rotor clockwise", 1f);
        return c.counter ??= Make("Rotor anticlockwise", -1f);
    }

    static AnimatorController Make(string name, float direction)
    {
        var c = new AnimatorController(name).Float(SpeedParameter, DefaultSpeed);
        var clip = new AnimationClip("Spin", 1f, loop: true);
        c.AddState(SpinState, clip).AddStateMachineBehaviour(() => new Turn { direction = direction });
        return c;
    }

    /// <summary>Adds a rotor animator to an object, switched off (a parked helicopter's rotors stand still).</summary>
    public static Animator Attach(GameObject rotor, float direction)
    {
        var a = rotor.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller(direction);
        a.enabled = false;
        return a;
    }
}

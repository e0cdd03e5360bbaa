/*
 * Builds a fox from coloured cubes and gives it an animator whose clips are written in code. Build
 * hangs the cubes on unscaled pivots, adds the Animator and then FoxController; the animator
 * controller is made on the first call and shared by later foxes. The clips find their targets by
 * path, such as "Body/Leg FL", so a renamed pivot must be renamed in the clips too. FoxController
 * starts "IdleBreathing", "GoToRest" and "WalkTurnL_RM" by name and sets "Howl" and "GetUp"; the
 * transitions here do the rest.
 */
namespace Skydrop.Game.Characters.Zombies;

/// <summary>
/// An idle fox of the zombie district: a low blocky fox (orange coat, white chest and tail tip, dark legs)
/// with its own controller: "IdleBreathing", "GoToRest" into "Resting", "GetUp" (by the bool "GetUp", whose
/// clip event calls GetUpEvent), "WalkTurnL_RM" (walking round to the left) and "Howl" (by the trigger "Howl").
/// </summary>
public static class FoxTemplate
{
    static readonly Color Coat = new(0.86f, 0.42f, 0.12f), White = new(0.95f, 0.92f, 0.86f), Dark = new(0.18f, 0.12f, 0.1f);
    /// <summary>
    /// Null until the first Build fills it; foxes built after that get the same controller object,
    /// so a change to it reaches them all.
    /// </summary>
    static AnimatorController? controller;

    /// <summary>
    /// Returns the fox unparented at the origin with its feet at height 0; DistrictAnimals then
    /// places and turns it. The heights add up: body pivot 0.42, leg pivot 0.1 lower at 0.32, and a
    /// shin 0.32 long hanging from there ends at 0.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject("Fox");
        Transform body = Pivot(root.transform, "Body", new Vector3(0f, 0.42f, 0f));
        Part(body, "Torso", PrimitiveType.Cube, Coat, Vector3.zero, new Vector3(0.3f, 0.28f, 0.7f));
        Part(body, "Chest", PrimitiveType.Cube, White, new Vector3(0f, -0.04f, 0.3f), new Vector3(0.22f, 0.2f, 0.14f));
        // The skull reaches 0.11 back from this pivot, to 0.33, while the torso ends at 0.35, so
        // the head overlaps the body and shows no gap when it turns. The tail pivot at -0.32 sits
        // inside the torso for the same effect.
        Transform head = Pivot(body, "Head", new Vector3(0f, 0.14f, 0.44f));
        Part(head, "Skull", PrimitiveType.Cube, Coat, Vector3.zero, new Vector3(0.24f, 0.2f, 0.22f));
        Part(head, "Snout", PrimitiveType.Cube, White, new Vector3(0f, -0.04f, 0.15f), new Vector3(0.12f, 0.09f, 0.14f));
        Part(head, "Nose", PrimitiveType.Cube, Dark, new Vector3(0f, -0.01f, 0.23f), new Vector3(0.04f, 0.04f, 0.03f));
        Part(head, "Ear L", PrimitiveType.Cube, Coat, new Vector3(-0.07f, 0.14f, -0.02f), new Vector3(0.07f, 0.12f, 0.04f));
        Part(head, "Ear R", PrimitiveType.Cube, Coat, new Vector3(0.07f, 0.14f, -0.02f), new Vector3(0.07f, 0.12f, 0.04f));
        Transform tail = Pivot(body, "Tail", new Vector3(0f, 0.02f, -0.32f));
        Part(tail, "Brush", PrimitiveType.Cube, Coat, new Vector3(0f, 0f, -0.2f), new Vector3(0.14f, 0.14f, 0.42f));
        Part(tail, "Tip", PrimitiveType.Cube, White, new Vector3(0f, 0f, -0.44f), new Vector3(0.12f, 0.12f, 0.1f));
        // eyes that catch the light at night
        Part(head, "Eye L", PrimitiveType.Cube, new Color(0.9f, 0.85f, 0.3f), new Vector3(-0.06f, 0.04f, 0.11f), new Vector3(0.03f, 0.025f, 0.01f));
        // The skull's front face lies at z 0.11, so an eye 0.01 deep centred there stands out by
        // 0.005.
        Part(head, "Eye R", PrimitiveType.Cube, new Color(0.9f, 0.85f, 0.3f), new Vector3(0.06f, 0.04f, 0.11f), new Vector3(0.03f, 0.025f, 0.01f));
        foreach ((string n, float x, float z) in new[] { ("Leg FL", -0.1f, 0.26f), ("Leg FR", 0.1f, 0.26f), ("Leg BL", -0.1f, -0.26f), ("Leg BR", 0.1f, -0.26f) })
        {
            // The pivot is at the hip and the shin hangs below it, so turning the pivot swings the
            // leg from the hip and not about its middle.
            Transform leg = Pivot(body, n, new Vector3(x, -0.1f, z));
            Part(leg, "Shin", PrimitiveType.Cube, Dark, new Vector3(0f, -0.16f, 0f), new Vector3(0.07f, 0.32f, 0.07f));
        }
        Animator anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller ??= Controller();
        FoxController fox = root.AddComponent<FoxController>();
        // Both times equal the controller's own defaults; change them here to change the foxes of
        // this template.
        fox.time = 3f;
        fox.restTime = 4f;
        return root;
    }

    /// <summary>
    /// The size goes on the cube's own scale, never on the pivot above it, so a turning pivot does
    /// not skew its children.
    /// </summary>
    static Transform Part(Transform parent, string name, PrimitiveType type, Color color, Vector3 at, Vector3 size)
    {
        GameObject go = Primitives.CreateObject(type, name, color, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        return go.transform;
    }

    /// <summary>
    /// Parented without keeping the world position, so the offset counts from the parent's pivot.
    /// </summary>
    static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// No transition leads into "GoToRest" or "WalkTurnL_RM", nor from idle to anything:
    /// FoxController cross-fades into those states by name. A new random action must therefore be
    /// added both here and in its switch.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Fox").Trigger("Howl").Bool("GetUp");
        AnimatorState idle = c.AddState("IdleBreathing", Breathing());
        AnimatorState goToRest = c.AddState("GoToRest", LieDown());
        AnimatorState resting = c.AddState("Resting", Rest());
        AnimatorState getUp = c.AddState("GetUp", StandUp());
        AnimatorState walk = c.AddState("WalkTurnL_RM", WalkTurn());
        AnimatorState howl = c.AddState("Howl", Howl());
        // Leaves after 95% of the 1.2 second clip, at 1.14 seconds, with the fox almost down.
        goToRest.AddTransition(resting).ExitTime(0.95f).Duration(0.1f);
        // Has no exit time, so the fox rises as soon as the bool is set, wherever the resting loop
        // stands. The bool stays true until GetUpEvent clears it; left true, it would end the next
        // rest at once.
        resting.AddTransition(getUp).Duration(0.1f).If("GetUp");
        // Starts at 0.855 seconds of 0.9, and the blend of 0.15 seconds outlasts the 0.045 seconds
        // left, which leaves the clip time to reach the event at its end.
        getUp.AddTransition(idle).ExitTime(0.95f).Duration(0.15f);
        // "Howl" is read only in the walking state, the same state in which FoxController sets it.
        walk.AddTransition(howl).Duration(0.15f).If("Howl");
        howl.AddTransition(walk).ExitTime(0.95f).Duration(0.2f);
        return c;
    }

    // the keys move the unscaled pivots ("Body", "Body/Head", "Body/Tail", the legs); only the torso box breathes
    static AnimationClip Breathing() => new AnimationClip("Fox IdleBreathing", 2.4f, true)
        .LocalScale(0f, "Body/Torso", 0.3f, 0.28f, 0.7f).LocalScale(0.5f, "Body/Torso", 0.31f, 0.295f, 0.7f).LocalScale(1f, "Body/Torso", 0.3f, 0.28f, 0.7f)
        .LocalEuler(0f, "Body/Tail", 10f, -12f, 0f).LocalEuler(0.5f, "Body/Tail", 14f, 12f, 0f).LocalEuler(1f, "Body/Tail", 10f, -12f, 0f)
        .LocalEuler(0f, "Body/Head", 0f, -8f, 0f).LocalEuler(0.5f, "Body/Head", 4f, 10f, 0f).LocalEuler(1f, "Body/Head", 0f, -8f, 0f);

    /// <summary>
    /// Key times are fractions of the clip's length. The last keys (body 0.2, head 20, tail 60) are
    /// the first keys of Rest, so the blend into resting shows no jump; change them together.
    /// </summary>
    static AnimationClip LieDown() => new AnimationClip("Fox GoToRest", 1.2f)
        .LocalPosition(0f, "Body", 0f, 0.42f, 0f).LocalPosition(1f, "Body", 0f, 0.2f, 0f)
        .LocalEuler(0f, "Body/Head", 0f, 0f, 0f).LocalEuler(1f, "Body/Head", 20f, 0f, 0f)
        .LocalEuler(0f, "Body/Tail", 10f, 0f, 0f).LocalEuler(1f, "Body/Tail", 0f, 60f, 0f);

    /// <summary>
    /// The first and last keys match, so the loop has no seam; in between the body rises by only
    /// 0.01, as a slow breath. The tail has a single key and keeps its curl.
    /// </summary>
    static AnimationClip Rest() => new AnimationClip("Fox Resting", 3f, true)
        .LocalPosition(0f, "Body", 0f, 0.2f, 0f).LocalPosition(0.5f, "Body", 0f, 0.21f, 0f).LocalPosition(1f, "Body", 0f, 0.2f, 0f)
        .LocalEuler(0f, "Body/Head", 20f, 0f, 0f).LocalEuler(0.5f, "Body/Head", 24f, 6f, 0f).LocalEuler(1f, "Body/Head", 20f, 0f, 0f)
        .LocalEuler(0f, "Body/Tail", 0f, 60f, 0f);

    /// <summary>
    /// Plays LieDown's body move backward, from 0.2 up to 0.42, starting from the resting pose.
    /// </summary>
    static AnimationClip StandUp()
    {
        AnimationClip c = new AnimationClip("Fox GetUp", 0.9f)
            .LocalPosition(0f, "Body", 0f, 0.2f, 0f).LocalPosition(1f, "Body", 0f, 0.42f, 0f)
            .LocalEuler(0f, "Body/Head", 20f, 0f, 0f).LocalEuler(1f, "Body/Head", 0f, 0f, 0f)
            .LocalEuler(0f, "Body/Tail", 0f, 60f, 0f).LocalEuler(1f, "Body/Tail", 10f, 0f, 0f);
        // Calls FoxController.GetUpEvent by its name, so the method looks uncalled in the code but
        // must keep its name.
        c.Event(1f, "GetUpEvent");
        return c;
    }

    /// <summary>
    /// One full turn in 8 seconds is 45 degrees a second. The turn is on "Body" and not on the
    /// root, so the fox's own transform keeps its place and heading.
    /// </summary>
    static AnimationClip WalkTurn()
    {
        var c = new AnimationClip("Fox WalkTurnL_RM", 8f, true);
        // the fox trots round to the left on the spot: the whole body turns once per pass, the legs step
        c.LocalEuler(0f, "Body", 0f, 0f, 0f).LocalEuler(1f, "Body", 0f, -360f, 0f);
        // Seventeen keys stand half a second apart. Even keys swing to 25 degrees and odd ones to
        // -25; keys 0 and 16 are both even, so the loop closes without a jump. An odd number of
        // steps would break that.
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            float swing = i % 2 == 0 ? 25f : -25f;
            // Diagonal legs move together and the other pair takes the opposite angle, which makes
            // the trot.
            c.LocalEuler(t, "Body/Leg FL", swing, 0f, 0f).LocalEuler(t, "Body/Leg BR", swing, 0f, 0f);
            c.LocalEuler(t, "Body/Leg FR", -swing, 0f, 0f).LocalEuler(t, "Body/Leg BL", -swing, 0f, 0f);
        }
        c.LocalEuler(0f, "Body/Tail", 14f, 0f, 0f);
        return c;
    }

    /// <summary>
    /// The head is up at 0.5 seconds, is held until 1.6 and comes down by 2; the controller leaves
    /// at 1.9 seconds, with the head nearly level again.
    /// </summary>
    static AnimationClip Howl() => new AnimationClip("Fox Howl", 2f)
        .LocalEuler(0f, "Body/Head", 0f, 0f, 0f).LocalEuler(0.25f, "Body/Head", -55f, 0f, 0f).LocalEuler(0.8f, "Body/Head", -60f, 0f, 0f).LocalEuler(1f, "Body/Head", 0f, 0f, 0f)
        .LocalEuler(0f, "Body/Tail", 10f, 0f, 0f).LocalEuler(0.5f, "Body/Tail", -10f, 0f, 0f).LocalEuler(1f, "Body/Tail", 10f, 0f, 0f);
}

using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>Runs every enabled animator once a frame, after Update and before LateUpdate.</summary>
internal sealed class AnimatorSystem : IEngineSystem
{
    readonly List<Animator?> animators = new(256);
    int holes;

    /// <summary>After navigation (which moves agents) and before anything that draws.</summary>
    public int Order => 100;

    public static AnimatorSystem Get() => Runtime.Require().GetSystem(() => new AnimatorSystem());
    public static AnimatorSystem? Find() => Runtime.Current?.FindSystem<AnimatorSystem>();

    public int Count => animators.Count - holes;

    public void Register(Animator a)
    {
        if (a.registered) return;
        a.registered = true;
        animators.Add(a);
    }

    public void Unregister(Animator a)
    {
        if (!a.registered) return;
        a.registered = false;
        int i = animators.IndexOf(a);
        if (i >= 0) { animators[i] = null; holes++; }
    }

    public void AfterUpdate()
    {
        // an animator switched off by another one's event leaves a hole, filled after the pass
        for (int i = 0; i < animators.Count; i++)
        {
            Animator? a = animators[i];
            if (a == null || !a.isActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (System.Exception ex) { Runtime.Require().Report(a, "Animator", ex); }
        }
        if (holes > 0)
        {
            animators.RemoveAll(x => x == null);
            holes = 0;
        }
    }

    public void Shutdown() { animators.Clear(); holes = 0; }
}

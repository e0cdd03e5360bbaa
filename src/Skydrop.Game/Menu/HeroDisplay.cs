using Skydrop.Game.Heroes;

namespace Skydrop.Game.Menu;

/// <summary>Display figures of the heroes for the menu: the hero's own look, standing idle, with no body or abilities.</summary>
public static class HeroDisplay
{
    public static GameObject Build(int index)
    {
        GameObject model = PlayerTemplate.BuildDisplayModel(HeroLooks.At(index) != null ? index : 0);
        Animator? anim = model.GetComponent<Animator>();
        // menus run on the real clock, so the idle keeps breathing whatever the time scale
        if (anim != null) anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        return model;
    }
}

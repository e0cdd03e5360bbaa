using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// When the window loses focus or is minimised during a level, the level pauses (the pause panel shows, as
/// with Escape) and the sound goes quiet; focus back, the sound returns and the player resumes from the panel.
/// The menu has no such component and keeps running.
/// </summary>
public class PauseOnFocusLoss : Behaviour
{
    // unknown until the first frame: a window that never had focus (a virtual display with no window manager)
    // has lost nothing
    [NotCloned] bool? hadFocus;

    public override void Update()
    {
        bool focus = Input.hasFocus;
        if (hadFocus == null) { hadFocus = focus; return; }
        if (focus == hadFocus) return;
        hadFocus = focus;
        AudioListener.pause = !focus;
        if (focus) return;
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        if (DesktopControls.IsPlaying(ui)) GameController.Instance.PauseButtonPressed();
    }

    public override void OnDisable() => AudioListener.pause = false;
}

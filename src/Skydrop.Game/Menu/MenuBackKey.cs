using Skydrop.Game.Run;

namespace Skydrop.Game.Menu;

/// <summary>
/// Escape goes back one panel: it presses the back button of the first panel in <see cref="panels"/> that is
/// showing, so the key does exactly what the button does. List the panels topmost first (pop-ups before the
/// screens under them).
/// </summary>
public class MenuBackKey : Behaviour
{
    /// <summary>Panels in the order they are tried, topmost first.</summary>
    public List<GameObject> panels = new();
    /// <summary>The back (or close) button of each panel in <see cref="panels"/>.</summary>
    public List<Button> backButtons = new();
    /// <summary>While this shows (the loading panel), the key does nothing.</summary>
    public GameObject? blocker;

    /// <summary>While true (a key is being captured for rebinding, Escape cancels that instead).</summary>
    public static bool Suspended
    {
        get => Time.frameCount <= Runtime.CurrentServices.GetOrCreate<SuspendFlag>().until;
        // let go, it stays suspended to the end of this frame, so the key that ended the capture does nothing here
        set => Runtime.CurrentServices.GetOrCreate<SuspendFlag>().until = value ? int.MaxValue : Time.frameCount;
    }
    sealed class SuspendFlag { public int until = -1; }

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || Suspended) return;
        GoBack();
    }

    /// <summary>Presses the back button of the topmost showing panel; false when there was none to press.</summary>
    public bool GoBack()
    {
        if (blocker.IsAlive() && blocker!.activeInHierarchy) return false;
        if (IHouseAdOverlay.FullscreenUp) return false; // the ad in front handles its own close
        for (int i = 0; i < panels.Count; i++)
        {
            if (!panels[i].IsAlive() || !panels[i].activeInHierarchy) continue;
            Button back = backButtons[i];
            if (!back.IsAlive() || !back.isActiveAndEnabled || !back.IsInteractable()) return false;
            back.onClick.Invoke();
            return true;
        }
        return false;
    }
}

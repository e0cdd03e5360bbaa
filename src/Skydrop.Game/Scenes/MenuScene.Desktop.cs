using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        ControlsPage controlsPage = null!;
        LinkFallbackPanel linkPanel = null!;

        /// <summary>
        /// The desktop's own panels: the Controls page (from the settings' KEYS button) and the panel that shows a
        /// link the system could not open. Both sit above every other panel for Escape and the focus ring.
        /// </summary>
        void DesktopPanels(MenuBackKey back)
        {
            linkPanel = LinkFallbackPanel.Build(canvas);
            canvas.gameObject.AddComponent<LinkFailureRelay>().panel = linkPanel;
            controlsPage = ControlsPage.Build(canvas);
            back.panels.Add(linkPanel.gameObject); back.backButtons.Add(linkPanel.closeButton);
            back.panels.Add(controlsPage.gameObject); back.backButtons.Add(controlsPage.back);
        }
    }
}

/*
 * Builds the consent pop-up and, nested inside it, the second pop-up that asks for confirmation.
 * Button presses go to one PrivacyPolicyController on the outer layer, except the warning's close
 * button, which only hides the warning. Build must have created canvas and mainPanel first, and it
 * later uses the close buttons and warningPanel stored here for the back key.
 */
using Skydrop.Game.Menu;

namespace Skydrop.Game.Scenes;

public static partial class MenuScene
{
    sealed partial class MenuUi
    {
        /// <summary>The privacy pop-up and the warning shown when the player declines.</summary>
        GameObject PrivacyPanel()
        {
            (GameObject layer, Image card) = PopUp(canvas, "Privacy Policy Pannel", new Vector2(1240f, 800f));
            PrivacyPolicyController privacy = layer.AddComponent<PrivacyPolicyController>();
            // Copied by value at this moment, so MainPanel() has to run before this method or the
            // controller would keep a null reference.
            privacy.mainMenuPannel = mainPanel;
            MenuWidgets.Icon(card, "Shield", MenuIcon.Shield, new Vector2(-230f, -62f), 76f, MenuWidgets.Orange, UiAnchor.Top);
            MenuWidgets.Bold(card, "Title", "PRIVACY", new Vector2(30f, -62f), new Vector2(600f, 100f), 72, Color.white, TextAnchor.MiddleCenter, UiAnchor.Top);
            privacyClose = CloseButton(card, privacy.BackFromPrivacyPolicyPannel).Clicks();
            Text body = MenuWidgets.Body(card, "Text",
                "Skydrop keeps your progress, coins and settings on this device only. It never asks for your name, your contacts or where you are.\n\n" +
                "The game may show advertisements. Our ad partners may use an anonymous identifier of this device to choose ads and to count how often they are seen.",
                new Vector2(0f, 30f), new Vector2(1080f, 400f), 34, TextAnchor.UpperLeft);
            body.lineSpacing = 1.15f;
            // DECLINE and the warning's QUIT GAME go to different handlers, so refusing and
            // confirming the refusal stay separate steps.
            MenuWidgets.Glossy(card, "Decline Button", "DECLINE", new Vector2(-250f, -290f), new Vector2(420f, 116f), MenuWidgets.Slate, MenuIcon.Close, null, privacy.DeclinedPrivacyPolicy, 48).Clicks();
            MenuWidgets.Glossy(card, "Accept Button", "ACCEPT", new Vector2(250f, -290f), new Vector2(420f, 116f), MenuWidgets.Green, MenuIcon.Check, null, privacy.AcceptPrivacyPolicy, 48).Clicks();

            (GameObject warning, Image wcard) = PopUp(layer.GetComponent<Image>()!, "Warning Pannel", new Vector2(940f, 580f));
            // The warning is a child of the privacy layer, so it can only be visible while that
            // layer is active.
            privacy.warningPannel = warning;
            // Only the outer layer is returned, so the warning goes out through this field; Build
            // reads it for the back-key steps and to switch it off.
            warningPanel = warning;
            MenuWidgets.Bold(wcard, "Title", "ARE YOU SURE?", new Vector2(0f, 170f), new Vector2(860f, 100f), 66, Color.white);
            MenuWidgets.Body(wcard, "Text", "Skydrop needs your consent to run. If you decline, the game will close.", new Vector2(0f, 30f), new Vector2(780f, 140f), 34);
            warningClose = CloseButton(wcard, () => warning.SetActive(false)).Clicks();
            MenuWidgets.Glossy(wcard, "Quit Button", "QUIT GAME", new Vector2(-210f, -180f), new Vector2(380f, 112f), MenuWidgets.Red, MenuIcon.Power, null, privacy.DeclinedConfirmed, 42).Clicks();
            MenuWidgets.Glossy(wcard, "Accept Button", "ACCEPT", new Vector2(210f, -180f), new Vector2(380f, 112f), MenuWidgets.Green, MenuIcon.Check, null, privacy.AcceptPrivacyPolicyFromWarning, 44).Clicks();
            return layer;
        }
    }
}

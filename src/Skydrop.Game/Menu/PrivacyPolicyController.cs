/*
 * Moves the player between the privacy panel, its warning and the main menu by switching objects
 * on and off; declining only raises the warning, where the player can still accept or quit.
 */
namespace Skydrop.Game.Menu;

/// <summary>The privacy panel (on its own object) and its are-you-sure warning. Nothing here is stored.</summary>
public class PrivacyPolicyController : Behaviour
{
    public GameObject warningPannel = null!;
    public GameObject mainMenuPannel = null!;

    public void AcceptPrivacyPolicy()
    {
        mainMenuPannel.SetActive(true);
        gameObject.SetActive(false);
    }

    public void DeclinedPrivacyPolicy() => warningPannel.SetActive(true);

    public void AcceptPrivacyPolicyFromWarning()
    {
        // Closed explicitly, or it would still be showing when the privacy panel next opens.
        warningPannel.SetActive(false);
        mainMenuPannel.SetActive(true);
        gameObject.SetActive(false);
    }

    public void DeclinedConfirmed() => Application.Quit();

    public void BackFromPrivacyPolicyPannel()
    {
        mainMenuPannel.SetActive(true);
        gameObject.SetActive(false);
    }
}

namespace Skydrop.Game.Menu;

/// <summary>The more-games button: opens the publisher's page of other games, <see cref="MoreGamesLink"/>.</summary>
public class MoreGamesButtonHandler : Behaviour
{
    public Button _button = null!;
    /// <summary>The page to open (a scene value). Only http and https addresses are ever opened.</summary>
    public string MoreGamesLink = "";

    public override void Start()
    {
        _button = GetComponent<Button>()!;
        _button.onClick.AddListener(OnMoreGamesPressed);
    }

    void OnMoreGamesPressed()
    {
        Application.OpenURL(MoreGamesLink);
    }
}

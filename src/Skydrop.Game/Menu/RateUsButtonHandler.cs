namespace Skydrop.Game.Menu;

/// <summary>
/// The rate button: opens this game's page in the application store, the store's details page with the query
/// key "id" set to the game's identifier.
/// </summary>
public class RateUsButtonHandler : Behaviour
{
    /// <summary>The store's public details page; the game's identifier is added as "?id=…" (a scene value).</summary>
    public string storeDetailsPage = DefaultStoreDetailsPage;

    public const string DefaultStoreDetailsPage = "https://store.skydrop.game/apps/details";

    public Button _button = null!;

    public override void Start()
    {
        _button = GetComponent<Button>()!;
        _button.onClick.AddListener(OnRateUsPressed);
    }

    /// <summary>The address the button opens: the details page with the identifier as its "id" query value.</summary>
    public static string DetailsPageAddress(string detailsPage, string identifier) =>
        detailsPage + "?id=" + Uri.EscapeDataString(identifier);

    void OnRateUsPressed()
    {
        Application.OpenURL(DetailsPageAddress(storeDetailsPage, Application.identifier));
    }
}

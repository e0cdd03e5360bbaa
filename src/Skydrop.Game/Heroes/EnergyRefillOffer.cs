using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The energy-refill offer an empty sprint or laser bar brings up: the watch-video panel over a nearly frozen
/// game (time scale 0.001), the player controls hidden. Its buttons on the gameplay controller resume play.
/// </summary>
public static class EnergyRefillOffer
{
    public const float TimeScale = 0.001f;

    /// <summary>Shows the offer after letting go of the ability (<paramref name="release"/>: the sprint or laser release).</summary>
    public static void Show(Action release)
    {
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        ui.watchAdsPanel.SetActive(true);
        release();
        GameStateHandler.Instance.isGameInPauseState = true;
        ui.playerControlsPanel.SetActive(false);
        Time.timeScale = TimeScale;
    }
}

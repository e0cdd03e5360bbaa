using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using Skydrop.Game.Services;

namespace Skydrop.Game.Scenes;

/// <summary>The game's one entry point: registers the scenes and templates, and starts at the main menu.</summary>
public static class GameSetup
{
    public static void RegisterAll()
    {
        MenuScene.Register();
        GameplayScene.Register();
        RunStateHash.Extra = RunCounters.Describe;
        Hud.SaveNotice.Install();
    }

    public static void Start()
    {
        RegisterAll();
        // the first level's code compiled on a spare core while the menu shows, not on the game's thread as the
        // level meets it (headless runs and tests do without)
        if (RenderWorld.Current is { HasWindow: true }) CodeWarmup.Start(typeof(GameSetup).Assembly);
        ServicesSetup.Install();
        // the window mode chosen in the settings comes back with the game
        DesktopSettings.ApplyFullscreen();
        SceneManager.LoadScene(MenuScene.Name);
    }
}

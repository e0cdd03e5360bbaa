namespace Skydrop.Game.Content;

/// <summary>The game's one entry point: registers the scenes and templates, and starts at the main menu.</summary>
public static class GameSetup
{
    public static void RegisterAll()
    {
        GameplayScene.Register();
        MinimalMenuScene.RegisterIfMissing();
    }

    public static void Start()
    {
        RegisterAll();
        SceneManager.LoadScene(MinimalMenuScene.Name);
    }
}

using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Content;
using Skydrop.Game.Frontend;
using Skydrop.Game.Run;
using Xunit;

namespace Skydrop.Play.Tests.City;

/// <summary>The gameplay scene in each mode's environment: the ride in over it, and the moment after the jump.</summary>
public sealed class GameplayCityTests
{
    static string Artifacts
    {
        get
        {
            string dir = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "artifacts", "city");
            Directory.CreateDirectory(dir);
            return Path.GetFullPath(dir);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_starts_over_its_own_environment(int mode)
    {
        if (!HostDisplay.Available()) { Console.WriteLine("No display: run under xvfb-run for the gameplay pictures"); return; }
        using var host = TestWindow.Open("gameplay");
        PlayerPrefs.UseMemory();
        try
        {
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = mode;
            PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
            SceneManager.LoadScene(GameplayScene.Name);
            host.RunFrames(90);
            Assert.True(host.SaveScreenshot(Path.Combine(Artifacts, $"run-mode{mode}-ride.png")));
            GameObjectsContainer o = GameObjectsContainer.Instance;
            GameObject shown = mode is 0 or 1 ? o.ZarnEnv : mode == 3 ? o.zombieModeEnv : o.BossEnv;
            Assert.True(shown.activeInHierarchy);
            Assert.True(shown.transform.childCount > 3, "the shown environment should be the generated one");
            GameController.Instance.SpaceShipJump();
            host.RunFrames(240);
            Assert.True(host.SaveScreenshot(Path.Combine(Artifacts, $"run-mode{mode}-jump.png")));
            Assert.True(o.playerGameObject.IsAlive());
        }
        finally { PlayerPrefs.Close(); Time.timeScale = 1f; }
    }
}

using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Xunit;

namespace Skydrop.Play.Tests.City;

/// <summary>The play tests' name for <see cref="DisplayTheoryAttribute"/> (a table of cases that open a window).</summary>
public sealed class WindowTheoryAttribute : DisplayTheoryAttribute { }

/// <summary>The gameplay scene in each mode's environment: the ride in over it, and the moment after the jump.</summary>
public sealed class GameplayCityTests
{
    static string Artifacts => TestArtifacts.Folder("city");

    [WindowTheory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_starts_over_its_own_environment(int mode)
    {
        using var host = TestWindow.Open("Skydrop city pictures");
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

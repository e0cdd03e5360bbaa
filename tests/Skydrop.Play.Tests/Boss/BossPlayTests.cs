using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Boss;

/// <summary>Boss level 0 played in a window through the scripted input layer.</summary>
public sealed class BossPlayTests
{
    static string Shot(string name) => TestWindow.Picture(Path.Combine("play", "boss"), name);

    static bool RunUntil(WindowHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            host.RunFrames(1);
        }
        return done();
    }

    static System.Collections.Generic.IEnumerable<Renderer> UnityEngine_FindAll()
    {
        foreach (GameObject g in SceneManager.GetActiveScene().GetRootGameObjects())
            foreach (Renderer r in g.GetComponentsInChildren<Renderer>()) yield return r;
    }

    [WindowFact]
    public void Explore_the_drop()
    {
        PlayerPrefs.UseMemory();
        using WindowHost host = TestWindow.Open("boss play test");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = 2;
            PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
            SceneManager.LoadScene(GameplayScene.Name);
            host.Runtime.Input.Source = input;
            host.RunFrames(20);
            GameObject hero = GameObjectsContainer.Instance.playerGameObject;
            input.Tap(KeyCode.Space);
            host.RunFrames(3);
            SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
            Assert.True(RunUntil(host, () => drop.getCollided && !drop.check, 60 * 40));
            Console.WriteLine("landed at " + hero.transform.position + " after frames");
            host.RunFrames(30);
            Console.WriteLine("cam " + GameObjectsContainer.Instance.mainCamera.transform.position);
            Assert.True(host.SaveScreenshot(Shot("x-landed")));
            Vector3 c = GameObjectsContainer.Instance.mainCamera.transform.position, h = hero.transform.position + Vector3.up;
            foreach (Renderer r in UnityEngine_FindAll())
            {
                Bounds b = r.bounds;
                for (int k = 0; k <= 20; k++)
                {
                    Vector3 q = Vector3.Lerp(c, h, k / 20f);
                    if (b.Contains(q)) { Console.WriteLine("BLOCK " + r.gameObject.Path + " " + b.center + " " + b.size); break; }
                }
            }
            input.Press(KeyCode.W);
            host.RunFrames(120);
            input.Release(KeyCode.W);
            Console.WriteLine("walked to " + hero.transform.position + " cam " + GameObjectsContainer.Instance.mainCamera.transform.position);
            Assert.True(host.SaveScreenshot(Shot("x-walked")));
        }
        finally
        {
            Time.timeScale = 1f;
            PlayerPrefs.Close();
        }
    }
}

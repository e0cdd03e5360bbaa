/*
 * Runs a SceneLoader frame by frame against a registered scene built by a five-step iterator, and
 * checks the percentages it writes and that the scene is swapped. The loop gathers each new label
 * text until the object made at the iterator's end exists, and the assertions then read that list.
 */
using Xunit;

namespace Skydrop.Game.Tests.Frontend;

public sealed class SceneLoaderTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    static IEnumerable<float> Slow(Scene s)
    {
        for (int i = 1; i <= 5; i++)
        {
            _ = new GameObject("part " + i);
            yield return i / 5f;
        }
        // Created only when the iterator is resumed after its last yield, so finding it shows the
        // build ran to the end.
        _ = new GameObject("Arrived");
    }

    [Fact]
    public void The_loader_shows_the_progress_and_swaps_the_scene_once_it_reaches_ninety_percent()
    {
        SceneManager.Register("Target", Slow);
        var panel = new GameObject("Loading");
        panel.AddComponent<RectTransform>();
        Image bar = Ui.Bar(panel.GetComponent<RectTransform>()!, "Bar", Vector2.zero, new Vector2(100, 10), Color.white, 0f);
        Text value = Ui.Text(panel.GetComponent<RectTransform>()!, "Value", "", Vector2.zero, new Vector2(100, 10));
        SceneLoader loader = panel.AddComponent<SceneLoader>();
        loader.sceneName_s = "Target";
        loader.loadingBar_I = bar;
        loader.loadingValue_T = value;
        loader.executeInStart = true;

        var seen = new List<string>();
        for (int i = 0; i < 30 && GameObject.Find("Arrived") == null; i++)
        {
            host.RunFrames(1);
            if (value.IsAlive() && (seen.Count == 0 || seen[^1] != value.text)) seen.Add(value.text);
        }
        Assert.NotNull(GameObject.Find("Arrived"));
        Assert.All(seen.GetRange(1, seen.Count - 1), s => Assert.Matches(@"^LOADING\.\.\. \d+(\.\d+)?%$", s));
        Assert.Equal("LOADING... 90%", seen[^1]);
        // The first step yields 1/5 and shows as 0.2 x 90 = 18%; the last yields 1 and shows as
        // 90%.
        Assert.Contains("LOADING... 18%", seen);
    }
}

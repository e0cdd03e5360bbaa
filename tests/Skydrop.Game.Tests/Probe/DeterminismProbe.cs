/*
 * Lets the autoplay bot play a campaign goal headlessly and writes one line of game state per
 * frame to a text file. A line holds the count of random draws, the scene, the hero, the zombies,
 * each rigidbody and each navigation agent. It asserts nothing about the values; comparing the
 * files of two runs shows the first frame at which they part.
 */
using Skydrop.Game.Autoplay;
using Xunit;
using Xunit.Abstractions;

namespace Skydrop.Game.Tests.Probe;

public sealed class DeterminismProbe : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    readonly ITestOutputHelper output;
    public DeterminismProbe(ITestOutputHelper output) { this.output = output; GameSetup.RegisterAll(); host.ExpectError("Wave Finished"); }
    public void Dispose() => host.Dispose();

    [Fact]
    public void Trace()
    {
        // Stored before the menu loads, so that the bot finds the levels already unlocked.
        for (int env = 1; env <= 3; env++) PlayerPrefs.SetInt(PlayerPrefsHandler.CompositeKey(PlayerPrefsHandler.PP_unlockedLevelWRTEnv, env), 10);
        var bot = new AutoplayBot(new[] { new CampaignGoal(3, 4, false) });
        host.Runtime.Input.Source = new AutopilotInput(bot);
        host.LoadScene(MenuScene.Name);
        var lines = new List<string>();
        // Stops after 24,000 frames, 400 seconds at 60 frames per second, if the bot has not
        // finished by then.
        for (int i = 0; i < 60 * 400 && !bot.Finished; i++)
        {
            host.RunFrames(1);
            GameObject? hero = GameObjectsContainer.Instance.IsAlive() ? GameObjectsContainer.Instance.playerGameObject : null;
            string hp = "-";
            if (hero.IsAlive()) { var p = hero!.transform.position; hp = $"{p.x:R} {p.y:R} {p.z:R}"; }
            double zs = 0; int zc = 0;
            // Unequal weights make swapped coordinates show: (1, 2, 0) adds 2.7, while (2, 1, 0)
            // adds 3.3.
            foreach (var z in Component.FindAll<Skydrop.Game.Characters.Zombies.ChildZombies>()) { var q = z.transform.position; zs += q.x * 1.3 + q.y * 0.7 + q.z; zc++; }
            hp += $" z{zc} {zs:R}";
            var sb = new System.Text.StringBuilder();
            foreach (var rb in Component.FindAll<Rigidbody>()) { var q = rb.transform.position; var v = rb.velocity; sb.Append($" [{rb.gameObject.name} {q.x:R},{q.y:R},{q.z:R} v {v.x:R},{v.y:R},{v.z:R} w {rb.angularVelocity.y:R} r {rb.transform.rotation.y:R}]"); }
            foreach (var ag in Component.FindAll<NavMeshAgent>()) { var q = ag.transform.position; sb.Append($" <{ag.gameObject.name} {q.x:R},{q.y:R},{q.z:R} {ag.desiredVelocity.x:R}>"); }
            hp += sb.ToString();
            // The R format prints floats so that they read back exactly, which keeps even the
            // smallest difference visible.
            lines.Add($"{i} draws {Skydrop.Engine.Random.Draws} scene {SceneManager.GetActiveScene().name} hero {hp} status {bot.Status}");
        }
        // Written only after the loop, so an exception during play leaves no new file.
        System.IO.File.WriteAllLines(Environment.GetEnvironmentVariable("PROBE_OUT") ?? "/tmp/probe.txt", lines);
    }
}

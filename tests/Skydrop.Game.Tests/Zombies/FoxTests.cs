/*
 * Checks the fox's idle cycle in a headless host that rethrows exceptions. One test lets the fox
 * choose its own states over many rounds and compares the state being played with its caseNo. The
 * other two cancel its scheduled calls and cross-fade into a chosen state, so that howling and
 * getting up can be watched alone. All of them read the animator through State.
 */
using Skydrop.Game.Characters.Zombies;
using Xunit;

namespace Skydrop.Game.Tests.Zombies;

public sealed class FoxTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// An animator state can only be asked whether it has a given name, so the known names are
    /// tried in turn; "?" means that none matched.
    /// </summary>
    static string State(FoxController fox)
    {
        AnimatorStateInfo s = fox.anim.GetCurrentAnimatorStateInfo(0);
        foreach (string n in new[] { "IdleBreathing", "GoToRest", "Resting", "GetUp", "WalkTurnL_RM", "Howl" })
            if (s.IsName(n)) return n;
        return "?";
    }

    [Fact]
    public void Every_six_and_a_half_seconds_the_fox_picks_one_of_its_idle_states_and_plays_it()
    {
        FoxController fox = FoxTemplate.Build().GetComponent<FoxController>()!;
        var seen = new HashSet<string>();
        host.RunFrames(3);
        for (int i = 0; i < 24; i++)
        {
            string s = State(fox);
            string expected = fox.caseNo switch { 1 => "GoToRest", 3 => "WalkTurnL_RM", _ => "IdleBreathing" };
            // time walked or rested before carries over in the shared timer, so a walk may howl at once
            if (expected == "WalkTurnL_RM") Assert.True(s is "WalkTurnL_RM" or "Howl", s);
            else Assert.Equal(expected, s);
            seen.Add(expected);
            // The two extra frames put the next reading just after a pick rather than on its edge.
            // 24 rounds cover about 156 simulated seconds, in which all three states must turn up.
            host.RunSeconds(6.5f);
            host.RunFrames(2);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void With_no_walking_time_the_fox_howls_on_its_first_walking_frame()
    {
        FoxController fox = FoxTemplate.Build().GetComponent<FoxController>()!;
        fox.time = 0f;
        host.RunFrames(2);
        // Without this a scheduled pick could replace the state forced on the next line.
        fox.CancelInvoke();
        fox.anim.CrossFadeInFixedTime("WalkTurnL_RM", 0.01f);
        host.RunFrames(2);
        host.RunFrames(1);
        // The blend may still be under way here, so either state passes; 0.3 s later only Howl
        // does.
        Assert.True(State(fox) is "Howl" or "WalkTurnL_RM");
        Assert.Equal(0f, fox.timer);
        host.RunSeconds(0.3f);
        Assert.Equal("Howl", State(fox));
    }

    [Fact]
    public void A_resting_fox_gets_up_after_its_rest_time_and_the_get_up_event_clears_the_flag()
    {
        FoxController fox = FoxTemplate.Build().GetComponent<FoxController>()!;
        fox.restTime = 1f;
        host.RunFrames(2);
        fox.CancelInvoke();
        fox.anim.CrossFadeInFixedTime("GoToRest", 0.01f);
        Assert.True(host.RunUntil(() => State(fox) == "Resting", 3f));
        Assert.True(host.RunUntil(() => State(fox) == "GetUp", 3f));
        Assert.True(host.RunUntil(() => State(fox) == "IdleBreathing", 3f));
        Assert.False(fox.anim.GetBool("GetUp"));
    }
}

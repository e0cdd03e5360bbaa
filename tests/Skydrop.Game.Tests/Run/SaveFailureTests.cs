using Xunit;
using Xunit.Abstractions;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

/// <summary>
/// A level played while progress cannot be saved plays exactly as if it could: entering mission level 1 for the
/// first time writes the car-tutorial flag in the level's set-up, and a refused write there (a read-only file, a
/// full disk, the write lock held by another copy past the busy timeout) must not cut the set-up short. The player
/// sees the notice once; the values live on in memory.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    readonly GameplayFixture f = new();
    readonly ITestOutputHelper output;

    public SaveFailureTests(ITestOutputHelper output) { this.output = output; }

    public void Dispose() => f.Dispose();

    public enum Cause { ReadOnlyFile, FullDisk, LockHeld }

    [Theory]
    [InlineData(Cause.ReadOnlyFile, "the save file is read-only")]
    [InlineData(Cause.FullDisk, "the disk is full")]
    [InlineData(Cause.LockHeld, "another program is holding the save file")]
    public void A_level_plays_to_its_end_with_the_notice_shown_when_saving_fails(Cause cause, string reason)
    {
        using TinyDisk? disk = TinyDisk.TryMount(1024, out string why);
        if (disk == null) { output.WriteLine("skipped: a tmpfs could not be mounted (" + why + ")"); return; }
        using KeyValueStore store = KeyValueStore.Open(System.IO.Path.Combine(disk.root, PlayerPrefs.FileName));
        PlayerPrefs.Use(store);
        PlayerPrefsHandler.Coins = 300;
        PlayerPrefsHandler.SelectedEnvironment = 1;
        Assert.Equal(0, PlayerPrefsHandler.CarTutorial);

        IDisposable? held = null;
        switch (cause)
        {
            // a disk cannot turn read-only under an open file, so SQLite refuses writes as it does for one
            case Cause.ReadOnlyFile: store.RefuseWritesForTests(true); break;
            case Cause.FullDisk: disk.Fill(); break;
            default: held = store.HoldWriteLockForTests(); break;
        }
        try
        {
            // the first play of mission level 1: its set-up writes the car-tutorial flag, which the file refuses
            f.Load(1, 0);
            Assert.Equal(reason, store.SaveProblem);
            Assert.Equal(1, PlayerPrefsHandler.CarTutorial);
            // the set-up ran to its end: the level's objectives are loaded and it is not won
            Assert.Equal((2, 1), (State.prisoner, State.snatchCars));
            Assert.False(State.isGameWin);
            Assert.True(Objects.playerGameObject.activeInHierarchy); // the tutorial start, on the ground
            f.host.RunSeconds(1f);
            Assert.False(State.isGameWin);
            Assert.False(HudUi.levelWinPanel.activeSelf);

            GameObject? notice = GameObject.Find("Save Notice");
            Assert.NotNull(notice);
            Assert.Equal("Progress can't be saved: " + reason, notice!.GetComponentInChildren<Text>()!.text);

            // a level that is won writes the next unlock, refused too; the win panel comes as always
            int unlocked = PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv;
            f.LoadCustom(Level(1));
            Assert.True(State.isGameWin);
            f.host.RunSeconds(5.2f);
            Assert.True(HudUi.levelWinPanel.activeSelf);
            Assert.Equal(unlocked + 1, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
            Assert.Equal(300, PlayerPrefsHandler.Coins);
            // told once: no second notice
            Assert.Null(PlayerPrefs.TakeSaveNotice());
            Assert.Single(f.host.LogLines, l => l.Contains(reason, StringComparison.Ordinal) && l.StartsWith("Could not", StringComparison.Ordinal));
        }
        finally
        {
            held?.Dispose();
            if (cause == Cause.FullDisk) disk.Free();
            PlayerPrefs.Use(null);
        }
    }
}

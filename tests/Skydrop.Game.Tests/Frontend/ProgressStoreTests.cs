/*
 * Checks how progress and coins are kept: the defaults and per-mode keys of PlayerPrefsHandler,
 * the wallet object with its update event, and the labels and store panel that show the balance.
 * The tests build the objects they need on a headless host and run frames where a component has to
 * update. Several values are written through the handler and read back by their raw key, which
 * pins the key names that saved progress depends on.
 */
using Xunit;

namespace Skydrop.Game.Tests.Frontend;

public sealed class ProgressStoreTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_defaults_of_every_key()
    {
        Assert.Equal(0, PlayerPrefsHandler.Coins);
        Assert.Equal(0, PlayerPrefsHandler.PlayerSelected);
        Assert.Equal(1, PlayerPrefsHandler.SelectedEnvironment);
        Assert.Equal(0.5f, PlayerPrefsHandler.SliderValue);
        Assert.Equal(0, PlayerPrefsHandler.CarTutorial);
        for (int mode = 0; mode <= 3; mode++)
        {
            // This getter is given its mode, while the properties below follow the stored mode, so
            // that mode is switched before they are read.
            Assert.Equal(1, PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(mode));
            PlayerPrefsHandler.SelectedEnvironment = mode;
            Assert.Equal(0, PlayerPrefsHandler.SelectedLevelWRTEnv);
            Assert.Equal(1, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
        }
        for (int robot = 0; robot < 7; robot++) Assert.Equal(0, PlayerPrefsHandler.GetSelectedUnlockedRobot(robot));
        // reading defaults wrote nothing but the mode switches above
        Assert.False(PlayerPrefs.HasKey("Coins"));
        Assert.False(PlayerPrefs.HasKey("UnlockLevelWRTEnv1"));
    }

    [Fact]
    public void Mode_bound_accessors_follow_the_stored_mode_and_write_composite_keys()
    {
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.SelectedLevelWRTEnv = 4;
        PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv = 6;
        PlayerPrefsHandler.SelectedEnvironment = 3;
        // Mode 3 has keys of its own, so it reads its defaults and not the 4 and 6 just stored for
        // mode 1.
        Assert.Equal(0, PlayerPrefsHandler.SelectedLevelWRTEnv);
        Assert.Equal(1, PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv);
        PlayerPrefsHandler.SelectedLevelWRTEnv = 2;
        PlayerPrefsHandler.SelectedUnlockedLevelWRTEnv = 3;

        Assert.Equal(4, PlayerPrefs.GetInt("SelectedLevelWRTEnv1"));
        Assert.Equal(6, PlayerPrefs.GetInt("UnlockLevelWRTEnv1"));
        Assert.Equal(2, PlayerPrefs.GetInt("SelectedLevelWRTEnv3"));
        Assert.Equal(3, PlayerPrefs.GetInt("UnlockLevelWRTEnv3"));
        // Mode 3 is selected by now, so this shows that the getter goes by its argument.
        Assert.Equal(6, PlayerPrefsHandler.GetSelectedUnlockedLevelWRTEnvFunc(1));

        PlayerPrefsHandler.SetSelectedUnlockedRobot(5, 1);
        PlayerPrefsHandler.SetSelectedUnlockedRobotPrice(5, 3000);
        PlayerPrefsHandler.ActiveRobotSelection = 0;
        Assert.Equal(1, PlayerPrefs.GetInt("RobotUnlockNo5"));
        Assert.Equal(3000, PlayerPrefs.GetInt("Robotprice5"));
        // The stored value is 0, which GetInt also returns for a missing key, so HasKey is what
        // proves the write.
        Assert.True(PlayerPrefs.HasKey("ActiveCharacterSelection"));
        // The key is the name and the number joined as they are, with no range check: -1 gives a
        // key ending in "-1".
        Assert.Equal("UnlockLevelWRTEnv-1", PlayerPrefsHandler.CompositeKey("UnlockLevelWRTEnv", -1));
    }

    [Fact]
    public void The_wallet_raises_its_event_only_when_set_through_the_container_and_labels_follow_the_key()
    {
        var holder = new GameObject("Data");
        DataContainerNorvik wallet = holder.AddComponent<DataContainerNorvik>();
        int raised = 0;
        wallet.onCoinsUpdate += () => raised++;
        var labelObject = new GameObject("Coins label");
        labelObject.AddComponent<RectTransform>();
        Text text = labelObject.AddComponent<Text>();
        coinUpdate label = labelObject.AddComponent<coinUpdate>();
        // Called by hand here; it has to find the Text on its own object.
        label.Reset();
        Assert.Same(text, label.coinText);

        // A write straight to the preferences passes the wallet by, so no event is raised. The
        // label still shows 120 one frame later, so it does not depend on the event.
        PlayerPrefsHandler.Coins = 120;
        Assert.Equal(0, raised);
        host.RunFrames(1);
        Assert.Equal("120", text.text);

        // Adds to the stored balance, 120 + 50 = 170, and raises the event once. Setting
        // wallet.Coins below raises it a second time.
        DataContainerNorvik.CoinsAddition(50);
        Assert.Equal(170, PlayerPrefsHandler.Coins);
        Assert.Equal(1, raised);
        Assert.True(host.Logged("50 Coins Added"));
        wallet.Coins = 5;
        Assert.Equal(2, raised);
        host.RunFrames(1);
        Assert.Equal("5", text.text);
    }

    [Fact]
    public void A_label_without_its_text_says_so()
    {
        // Registered before the label exists, so the error is already expected when it is logged.
        host.ExpectError("Text Component Is Null"); // the design's own line is what this test checks
        new GameObject("Label").AddComponent<coinUpdate>();
        host.RunFrames(1);
        Assert.True(host.Logged("Text Component Is Null"));
    }

    [Fact]
    public void The_first_wallet_survives_scene_loads_and_later_copies_vanish_on_arrival()
    {
        // The scene builds a new wallet on each load, so the second load brings a copy that has to
        // give way to the first.
        SceneManager.Register("WithWallet", _ => new GameObject("Data").AddComponent<DataContainerNorvik>());
        host.LoadScene("WithWallet");
        host.RunFrames(1);
        DataContainerNorvik first = DataContainerNorvik.Instance;
        Assert.True(first.IsAlive());
        host.LoadScene("WithWallet");
        host.RunFrames(1);
        Assert.Same(first, DataContainerNorvik.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(Component.FindAll<DataContainerNorvik>());
    }

    [Fact]
    public void Coin_panels_show_the_wallet_and_a_pack_adds_its_amount()
    {
        var go = new GameObject("Store");
        Text Make(string n) { var t = new GameObject(n); t.AddComponent<RectTransform>(); return t.AddComponent<Text>(); }
        Store store = go.AddComponent<Store>();
        store.Coins = Make("Coins"); store.Gun = Make("Gun"); store.Infantry = Make("Infantry"); store.Helicoptersupport = Make("Heli");
        store.CoinsAmount = 500; store.GunAmount = 3; store.InfantrySupport = 4; store.HelicopterSupport = 5;
        PlayerPrefsHandler.Coins = 10;
        host.RunFrames(1);
        Assert.Equal(("10", "3", "4", "5"), (store.Coins.text, store.Gun.text, store.Infantry.text, store.Helicoptersupport.text));
        // Adds CoinsAmount to the wallet, 10 + 500 = 510. No frame is run before the next check,
        // so Pack has to refresh the text itself.
        store.Pack();
        Assert.Equal("510", store.Coins.text);
        Assert.Equal(510, PlayerPrefsHandler.Coins);
    }
}

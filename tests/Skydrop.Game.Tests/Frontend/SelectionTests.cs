/*
 * Checks the level panel and the hero panel of the menu through a fresh MenuFixture per test. A
 * test usually writes its stored preferences first, then loads the menu, opens a panel and clicks
 * buttons by path, because the panels take their state from those preferences. Assertions look at
 * both sides: what the panel shows and what was stored. Level and hero numbers are zero-based,
 * while unlock counts are amounts, so a count of 4 opens levels 0 to 3.
 */
using Xunit;

namespace Skydrop.Game.Tests.Frontend;

public sealed class LevelSelectionTests : IDisposable
{
    readonly MenuFixture menu = new();
    public void Dispose() => menu.Dispose();

    LevelSelectionHandler Panel => menu.Get<LevelSelectionHandler>(MenuFixture.Levels);

    /// <summary>
    /// Walks all the buttons so that a wrong neighbour is caught too. With unlocked 4 and
    /// highlighted 3, buttons 0 to 3 must be clickable without a lock, the rest locked, and only
    /// button 3 may glow. A highlighted value of -1 matches no index, so it demands that nothing
    /// glows.
    /// </summary>
    void AssertPanel(int unlocked, int highlighted)
    {
        LevelSelectionHandler p = Panel;
        for (int i = 0; i < p.totalNoOfLevels; i++)
        {
            Assert.Equal(i < unlocked, p.levelsButtons[i].interactable);
            Assert.Equal(i >= unlocked, p.lockImages_levelsButtons[i].activeSelf);
            Assert.Equal(i == highlighted, p.glowImages_levelsButtons[i].activeSelf);
        }
    }

    [Fact]
    public void A_fresh_install_opens_level_one_highlighted_and_keeps_the_stored_level()
    {
        menu.Load();
        menu.OpenLevels(1);
        AssertPanel(1, 0);
        Assert.Equal(0, PlayerPrefsHandler.SelectedLevelWRTEnv);
        // Opening the panel must not write the selection: the level reads as 0 while its key is
        // still absent.
        Assert.False(PlayerPrefs.HasKey("SelectedLevelWRTEnv1"));
    }

    [Theory]
    [InlineData(1, 4, 3)]
    [InlineData(2, 7, 6)]
    [InlineData(3, 12, 9)]   // more unlocked than there are buttons: all open, the last highlighted
    [InlineData(1, 10, 9)]
    [InlineData(3, 0, -1)]   // a damaged count opens nothing and highlights nothing
    public void Buttons_open_up_to_the_modes_unlock_count_and_the_highest_is_highlighted(int mode, int unlocked, int highlighted)
    {
        PlayerPrefs.SetInt("UnlockLevelWRTEnv" + mode, unlocked);
        PlayerPrefs.SetInt("UnlockLevelWRTEnv1", 4);
        PlayerPrefs.SetInt("UnlockLevelWRTEnv3", 4);
        // Written again after the two fours, since for mode 1 or 3 they have just replaced the
        // case's own count. For mode 1 with 10 the key goes 10, 4, 10.
        PlayerPrefs.SetInt("UnlockLevelWRTEnv" + mode, unlocked);
        menu.Load();
        menu.OpenLevels(mode);
        // A count of 12 is more than the last index plus one, so every button must be open and the
        // highlight stops at 9. A count of 0 locks them all.
        AssertPanel(unlocked, highlighted);
    }

    [Fact]
    public void The_highlight_shows_the_highest_level_but_play_loads_the_stored_one_until_another_is_chosen()
    {
        PlayerPrefs.SetInt("UnlockLevelWRTEnv1", 4);
        // The stored level differs from the highest open one (1 against 3), so the test can tell
        // which of the two the play button uses.
        PlayerPrefs.SetInt("SelectedLevelWRTEnv1", 1);
        menu.Load();
        menu.OpenLevels(1);
        AssertPanel(4, 3);
        menu.Click(MenuFixture.Levels + "/Play Button");
        Assert.True(menu.Showing(MenuFixture.Loading));
        // Loading takes many frames, so the host runs until the gameplay scene is there, for at
        // most 30 seconds, before the selection is read.
        Assert.True(menu.host.RunUntil(() => menu.GameplayArrived, 30f));
        Assert.Equal(1, PlayerPrefsHandler.SelectedLevelWRTEnv);
    }

    [Fact]
    public void Choosing_a_level_stores_it_for_the_mode_and_moves_the_highlight()
    {
        PlayerPrefs.SetInt("UnlockLevelWRTEnv1", 4);
        // Mode 3 gets a different count from mode 1, so a panel that read the wrong mode's key
        // would show 4 open levels and not 5.
        PlayerPrefs.SetInt("UnlockLevelWRTEnv3", 5);
        menu.Load();
        menu.OpenLevels(3);
        menu.Click(MenuFixture.LevelButton(2));
        Assert.Equal(2, PlayerPrefs.GetInt("SelectedLevelWRTEnv3"));
        // The choice belongs to mode 3 alone; the key of mode 1 must stay absent.
        Assert.False(PlayerPrefs.HasKey("SelectedLevelWRTEnv1"));
        AssertPanel(5, 2);
        // a locked button does nothing
        menu.Click(MenuFixture.LevelButton(7));
        // Index 7 lies beyond the 5 open levels, so the earlier choice of 2 must survive the
        // click.
        Assert.Equal(2, PlayerPrefs.GetInt("SelectedLevelWRTEnv3"));
    }

    [Fact]
    public void Back_returns_to_the_mode_panel()
    {
        menu.Load();
        menu.OpenLevels(1);
        menu.Click(MenuFixture.Levels + "/Back");
        Assert.True(menu.Showing(MenuFixture.Modes));
        Assert.False(menu.Showing(MenuFixture.Levels));
    }

    [Fact]
    public void The_opening_animation_plays_on_every_opening()
    {
        menu.Load();
        menu.OpenLevels(1);
        Animator anim = menu.Get<Animator>(MenuFixture.Levels + "/Level Window");
        Assert.True(anim.enabled);
        menu.host.RunSeconds(0.7f);
        // The animator switches itself off once the window has grown to full scale, within 0.7
        // seconds.
        Assert.False(anim.enabled);
        Assert.Equal(1f, anim.transform.localScale.x, 3);

        menu.Click(MenuFixture.Levels + "/Back");
        menu.host.RunSeconds(1f);
        menu.Click(MenuFixture.Modes + "/Play Button");
        Assert.True(anim.enabled);
        // The same animator has to start over: a scale below 1 right after reopening shows that it
        // left the full-size pose of the first run and did not just get enabled again.
        Assert.True(anim.transform.localScale.x < 1f);
        menu.host.RunSeconds(0.7f);
        Assert.False(anim.enabled);
    }
}

public sealed class CharacterSelectionTests : IDisposable
{
    readonly MenuFixture menu = new();
    public void Dispose() => menu.Dispose();

    /// <summary>
    /// Looked up on each use, so a test can name it before and after the menu changes without
    /// holding an old reference.
    /// </summary>
    characterSelect Panel => menu.Get<characterSelect>(MenuFixture.Heroes);

    [Fact]
    public void Opening_copies_the_prices_and_shows_the_stored_hero_with_every_owned_one_marked()
    {
        PlayerPrefsHandler.PlayerSelected = 3;
        // Heroes 3 and 5 are given the owned flag before the menu loads. Hero 0 gets none, yet is
        // expected among the owned ones below.
        PlayerPrefsHandler.SetSelectedUnlockedRobot(3, 1);
        PlayerPrefsHandler.SetSelectedUnlockedRobot(5, 1);
        menu.Load();
        menu.OpenHeroes();
        characterSelect p = Panel;
        Assert.True(menu.Menu.arrayOfPlayers.activeInHierarchy);
        // A missing key reads as -1, which keeps an uncopied price from passing as a stored 0.
        for (int i = 0; i < p.RobotPrices.Count; i++) Assert.Equal(p.RobotPrices[i], PlayerPrefs.GetInt("Robotprice" + i, -1));
        Assert.Equal(3, p.counter);
        for (int i = 0; i < p.arrayOfPlayers.Count; i++)
        {
            bool owned = i is 0 or 3 or 5;
            // Only the stored hero's model is shown, while the glow marks every owned hero, so
            // heroes 0 and 5 glow without being on display.
            Assert.Equal(i == 3, p.arrayOfPlayers[i].activeSelf);
            Assert.Equal(owned, p.glowImages[i].activeSelf);
            Assert.Equal(!owned, p.LockedImages[i].activeSelf);
        }
        Assert.True(p.NextButton.activeSelf);
        Assert.False(p.BuyButton.activeSelf);
    }

    [Fact]
    public void Buying_a_hero_with_enough_coins_pays_for_it_and_opens_it()
    {
        menu.Load();
        menu.OpenHeroes();
        int price = Panel.RobotPrices[2];
        // The surplus of 700 is what must remain after paying, whatever the price is.
        PlayerPrefsHandler.Coins = price + 700;
        // The purchase reads the wallet label and not the stored coins, so a frame has to pass for
        // the label to catch up with the new amount.
        menu.host.RunFrames(1);
        menu.Click(MenuFixture.HeroButton(2));
        Assert.True(Panel.BuyButton.activeSelf);
        Assert.Equal(price.ToString(), Panel.BuyButtonText.text);
        menu.Click(MenuFixture.Heroes + "/Hero Card/Buy Button");

        Assert.Equal(700, PlayerPrefsHandler.Coins);
        Assert.Equal("700", menu.Menu.cointext.text);
        Assert.Equal(1, PlayerPrefsHandler.GetSelectedUnlockedRobot(2));
        Assert.False(Panel.BuyButton.activeSelf);
        Assert.True(Panel.NextButton.activeSelf);
        Assert.False(Panel.LockedImages[2].activeSelf);
        Assert.False(menu.Showing(MenuFixture.NotEnough));
    }

    [Fact]
    public void Buying_with_too_few_coins_only_shows_the_not_enough_coins_panel()
    {
        menu.Load();
        menu.OpenHeroes();
        int price = Panel.RobotPrices[2];
        // One hundred short of the price, so the number is valid and the refusal can only come
        // from the comparison.
        PlayerPrefsHandler.Coins = price - 100;
        menu.host.RunFrames(1);
        menu.Click(MenuFixture.HeroButton(2));
        menu.Click(MenuFixture.Heroes + "/Hero Card/Buy Button");

        Assert.True(menu.Showing(MenuFixture.NotEnough));
        Assert.Equal(price - 100, PlayerPrefsHandler.Coins);
        Assert.Equal(0, PlayerPrefsHandler.GetSelectedUnlockedRobot(2));
        // A refused purchase leaves the hero exactly as it was: still for sale, still locked and
        // without a way onward.
        Assert.True(Panel.BuyButton.activeSelf);
        Assert.False(Panel.NextButton.activeSelf);
        Assert.True(Panel.LockedImages[2].activeSelf);

        menu.Click(MenuFixture.NotEnough + "/Card/OK Button");
        Assert.False(menu.Showing(MenuFixture.NotEnough));
        Assert.True(menu.Showing(MenuFixture.Heroes));
    }

    /// <summary>
    /// The cases are a wallet with a trailing letter, an empty price, and a price with a space
    /// inside. The stored wallet holds 900 in each, so a purchase that fell back on stored coins
    /// would show up as a change.
    /// </summary>
    [Theory]
    [InlineData("12a", "500")]
    [InlineData("900", "")]
    [InlineData("900", "5 00")]
    public void Labels_that_do_not_hold_a_plain_number_buy_nothing(string coins, string price)
    {
        PlayerPrefsHandler.Coins = 900;
        menu.Load();
        menu.OpenHeroes();
        menu.Click(MenuFixture.HeroButton(1));
        // the labels are read at the moment of the press, before the wallet label is next refreshed
        menu.Menu.cointext.text = coins;
        Panel.BuyButtonText.text = price;
        // Called directly and not through a click, so no frame runs between writing the labels and
        // reading them.
        Panel.BuyButtonClicked();
        Assert.Equal(900, PlayerPrefsHandler.Coins);
        Assert.Equal(0, PlayerPrefsHandler.GetSelectedUnlockedRobot(1));
        // An unreadable label is not treated as too few coins: the press ends without opening the
        // panel.
        Assert.False(Panel.notEnoughCoinsPanel.activeSelf);
    }

    [Fact]
    public void Tapping_a_locked_hero_stores_it_at_once_but_offers_no_next()
    {
        menu.Load();
        menu.OpenHeroes();
        menu.host.ClearLog();
        menu.Click(MenuFixture.HeroButton(4));
        // The tap alone writes the selection, before any purchase, so a locked hero can be the
        // stored one.
        Assert.Equal(4, PlayerPrefsHandler.PlayerSelected);
        Assert.False(Panel.NextButton.activeSelf);
        Assert.True(Panel.BuyButton.activeSelf);
        Assert.True(Panel.arrayOfPlayers[4].activeSelf);
        // After a tap the glow follows the tapped hero, locked or not. Hero 0 is owned and glowed
        // on opening, but loses it here.
        Assert.True(Panel.glowImages[4].activeSelf);
        Assert.False(Panel.glowImages[0].activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Hero_zero_counts_as_owned_whatever_its_key_holds(int stored)
    {
        PlayerPrefsHandler.SetSelectedUnlockedRobot(0, stored);
        // Another hero is the selected one, so the marks on hero 0 must come from ownership and
        // not from being on display.
        PlayerPrefsHandler.PlayerSelected = 2;
        menu.Load();
        menu.OpenHeroes();
        Assert.False(Panel.LockedImages[0].activeSelf);
        Assert.True(Panel.glowImages[0].activeSelf);
        menu.Click(MenuFixture.HeroButton(0));
        Assert.True(Panel.NextButton.activeSelf);
        Assert.False(Panel.BuyButton.activeSelf);
    }

    /// <summary>
    /// One value past the end of the roster and one below its start; both have to fall back to
    /// index 0 instead of reaching into the lists.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stored_hero_outside_the_roster_shows_the_first_hero(int stored)
    {
        PlayerPrefsHandler.PlayerSelected = stored;
        menu.Load();
        menu.OpenHeroes();
        Assert.Equal(0, Panel.counter);
        Assert.True(Panel.arrayOfPlayers[0].activeSelf);
        Assert.True(Panel.NextButton.activeSelf);
    }

    [Fact]
    public void Next_confirms_the_hero_and_goes_to_the_modes_back_goes_to_the_main_menu()
    {
        // Hero 6 must be owned, because the next button is offered only for an owned hero.
        PlayerPrefsHandler.SetSelectedUnlockedRobot(6, 1);
        menu.Load();
        menu.OpenHeroes();
        menu.Click(MenuFixture.HeroButton(6));
        menu.Click(MenuFixture.Heroes + "/Hero Card/Next Button");
        Assert.Equal(6, PlayerPrefsHandler.PlayerSelected);
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("ActiveCharacterSelection", -1));
        Assert.True(menu.Showing(MenuFixture.Modes));
        Assert.False(menu.Showing(MenuFixture.Heroes));
        // the chosen hero stays on show behind the mode cards until the mode panel is left
        Assert.True(menu.Menu.arrayOfPlayers.activeInHierarchy);
        menu.Click(MenuFixture.Modes + "/Back");
        Assert.False(menu.Menu.arrayOfPlayers.activeInHierarchy);

        menu.OpenHeroes();
        // Next has already left a 0 here, so another value is planted to show that Back performs
        // its own reset.
        PlayerPrefs.SetInt("ActiveCharacterSelection", 5);
        menu.Click(MenuFixture.Heroes + "/Back");
        Assert.True(menu.Showing(MenuFixture.Main));
        Assert.False(menu.Menu.arrayOfPlayers.activeInHierarchy);
        Assert.Equal(0, PlayerPrefs.GetInt("ActiveCharacterSelection", -1));
    }

    [Fact]
    public void The_rooftop_hero_is_the_stored_one_while_the_display_models_are_hidden()
    {
        PlayerPrefsHandler.PlayerSelected = 5;
        menu.Load();
        menu.host.RunFrames(2);
        GameObject stand = GameObject.Find("Menu Hero")!;
        // Exactly one live model may stand on the roof; a second would mean the previous one was
        // not cleared away.
        Transform figure = Assert.Single(ChildrenOf(stand.transform));
        Assert.True(figure.gameObject.activeInHierarchy);
        Assert.Equal("HeroModel_" + HeroLooks.All[5].name, figure.name);

        menu.OpenHeroes();
        menu.host.RunFrames(2);
        // Opening the hero panel hides the rooftop figure, so it and the display models are not on
        // show together.
        Assert.False(figure.gameObject.activeInHierarchy);
        menu.Click(MenuFixture.HeroButton(1));
        menu.Click(MenuFixture.Heroes + "/Back");
        menu.host.RunFrames(2);
        Transform now = Assert.Single(ChildrenOf(stand.transform));
        // Hero 1 was only tapped and not bought, yet it takes the stand, because the stand follows
        // the stored selection and not ownership.
        Assert.Equal("HeroModel_" + HeroLooks.All[1].name, now.name);
        Assert.True(now.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Skips children that are no longer alive, so a replaced model still attached to the stand is
    /// not counted as a second figure.
    /// </summary>
    static List<Transform> ChildrenOf(Transform t)
    {
        var list = new List<Transform>();
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.IsAlive()) list.Add(t.GetChild(i));
        return list;
    }
}

/*
 * Checks the hero templates, their looks and the display models on a headless host, without
 * loading a gameplay scene. The constructor sets up the registry of HUD objects first, because a
 * hero reaches for its ability buttons as soon as it is instantiated. The tests then instantiate
 * templates, or build a display model, and inspect the components, slots and outfit that result.
 * xUnit creates a new instance of the class for each test case, so every case has its own host,
 * which Dispose shuts down.
 */
using System.Linq;
using Xunit;

namespace Skydrop.Game.Tests.Player;

public sealed class HeroTemplateTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public HeroTemplateTests()
    {
        // the drop hides the HUD's ability buttons as soon as a hero wakes
        UiObjectsContainer ui = new GameObject("HUD registry").AddComponent<UiObjectsContainer>();
        ui.power_1 = new GameObject("p1"); ui.power_2 = new GameObject("p2"); ui.power_3 = new GameObject("p3"); ui.power_4 = new GameObject("p4");
        ui.sprint = new GameObject("sprint"); ui.playerWeb = new GameObject("web"); ui.laserFire = new GameObject("laser");
        ui.kick = new GameObject("kick"); ui.jump = new GameObject("jump");
    }
    public void Dispose() => host.Dispose();

    [Fact]
    public void Seven_heroes_each_a_full_body_ready_to_drop()
    {
        Assert.Equal(7, PlayerTemplate.Heroes.Count);
        // The set drops repeated names, so it holds seven entries only if no two templates share
        // one.
        Assert.Equal(7, new HashSet<string>(PlayerTemplate.Heroes.Select(t => t.name)).Count);
        foreach (Template t in PlayerTemplate.Heroes)
        {
            GameObject hero = Component.Instantiate(t, new Vector3(0f, 50f, 0f), Quaternion.identity);
            Assert.Equal("Player", hero.tag);
            Assert.Equal(PlayerTemplate.PlayerLayer, hero.layer);
            Rigidbody body = hero.GetComponent<Rigidbody>()!;
            Assert.True(body.isKinematic);
            Assert.False(body.useGravity);
            // Masking with FreezeRotation tests the rotation bits alone, so a template may also
            // freeze position without failing here.
            Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints & RigidbodyConstraints.FreezeRotation);
            CapsuleCollider capsule = hero.GetComponent<CapsuleCollider>()!;
            // Direction 1 is the Y axis, so the capsule stands upright.
            Assert.Equal(1, capsule.direction);
            Assert.NotNull(hero.GetComponent<CharacterMotor>());
            Assert.NotNull(hero.GetComponent<CharacterUserControl>());
            Assert.NotNull(hero.GetComponent<Animator>()!.runtimeAnimatorController);
            Assert.NotNull(hero.GetComponent<HumanoidRig>());
            SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
            // the probe starts outside the body, so it never sees the hero itself
            Vector3 tip = hero.transform.InverseTransformPoint(drop.gunTip.position);
            // The tip is in the hero's local space, so the spawn height of 50 plays no part. With
            // a capsule radius of 0.3, for example, it must lie more than 0.35 ahead.
            Assert.True(tip.z > capsule.radius + 0.05f);
            Assert.True(drop.moveSpeed > 0f && drop.fallingDownSpeed > 0f);
            Assert.NotNull(hero.GetComponent<Sprint>());
            Assert.NotNull(hero.GetComponent<SpecialPower>());
            Assert.NotNull(hero.GetComponent<DriveVehicle>());
            foreach (string slot in new[] { PlayerTemplate.Slots.RopeOrigin, PlayerTemplate.Slots.LaserOrigin, PlayerTemplate.Slots.HandSword,
                PlayerTemplate.Slots.BackSword, PlayerTemplate.Slots.RightFootHitBox, PlayerTemplate.Slots.SprintEffectPosition })
                Assert.NotNull(hero.transform.FindDeep(slot));
            // Removed at once, so that the next template is not instantiated beside this one.
            Component.DestroyImmediate(hero);
        }
    }

    [Fact]
    public void Every_hero_looks_different_from_every_other()
    {
        IReadOnlyList<HeroLook> all = HeroLooks.All;
        // Starting b at a + 1 compares each pair once and no hero with itself; a difference in
        // either suit or gear is enough.
        for (int a = 0; a < all.Count; a++)
            for (int b = a + 1; b < all.Count; b++)
                Assert.True(all[a].suit != all[b].suit || all[a].gear != all[b].gear, $"{all[a].name} and {all[b].name} look alike");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    // outside the roster the body keeps the look it was built with
    [InlineData(7, 2)]
    [InlineData(-1, 2)]
    public void The_body_wears_the_stored_selection(int selected, int worn)
    {
        // Stored before Instantiate and checked with no frame run in between, so the selection has
        // to take effect while the hero is being instantiated.
        PlayerPrefsHandler.PlayerSelected = selected;
        GameObject hero = Component.Instantiate(PlayerTemplate.Heroes[2], Vector3.zero, Quaternion.identity);
        HeroOutfit outfit = hero.GetComponent<HeroOutfit>()!;
        Assert.Equal(worn, outfit.hero);
        HeroLook look = HeroLooks.All[worn];
        Renderer torso = hero.transform.FindDeep("Torso")!.GetComponent<Renderer>()!;
        Assert.Equal(look.suit, torso.sharedMaterial!.color);
        // The two lists run in parallel: gearHero[i] names the hero that gear[i] belongs to, and
        // only the worn hero's pieces may be active.
        for (int i = 0; i < outfit.gear.Count; i++)
            Assert.Equal(outfit.gearHero[i] == worn, outfit.gear[i].activeSelf);
        // Without this, the loop would also pass if the worn hero had no gear at all.
        Assert.Contains(outfit.gearHero, h => h == worn);
    }

    [Fact]
    public void A_display_model_shows_its_own_hero_and_carries_no_body()
    {
        // Differs from the model asked for, so a model that followed the stored selection would
        // show 5 and fail.
        PlayerPrefsHandler.PlayerSelected = 5;
        GameObject model = PlayerTemplate.BuildDisplayModel(1);
        Assert.Equal(1, model.GetComponent<HeroOutfit>()!.hero);
        Assert.Null(model.GetComponent<Rigidbody>());
        Assert.Null(model.GetComponent<SpaceshipMode>());
        host.RunFrames(3);
        Assert.True(model.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));
    }
}

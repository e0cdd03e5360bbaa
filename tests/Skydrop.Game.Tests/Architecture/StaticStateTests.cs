using System.Linq;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace Skydrop.Game.Tests.Architecture;

/// <summary>
/// What the game keeps in static fields outlives a runtime. Per-run state lives in the runtime's services behind
/// the design's static names; a static field holds only what never changes during a run: constants, read-only
/// values and tables, scratch buffers overwritten before each read, and the process-wide caches listed here.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>Static fields that are not plain read-only values, each with why it may outlive a runtime.</summary>
    static readonly Dictionary<string, string> Allowed = new()
    {
        // caches of fixed assets: built once from code, never changed afterwards
        ["Clips.ClipLibrary.Clips"] = "the clip library: keyframed clips built from code",
        ["Characters.WalkerClips.added"] = "the walkers' clips are in the clip library",
        ["Characters.Zombies.ZombieClips.added"] = "the zombies' clips are in the clip library",
        ["Heroes.HeroOutfit.ByColour"] = "one lit material per outfit colour",
        ["Heroes.HeroAbilities.aimMaterial"] = "a fixed material of the ability gear",
        ["Heroes.HeroAbilities.bladeMaterial"] = "a fixed material of the ability gear",
        ["Heroes.HeroAbilities.guardMaterial"] = "a fixed material of the ability gear",
        ["Heroes.HeroAbilities.hiltMaterial"] = "a fixed material of the ability gear",
        ["Heroes.HeroAbilities.ropeMaterial"] = "a fixed material of the ability gear",
        ["Heroes.HeroAbilities.steelMaterial"] = "a fixed material of the ability gear",
        ["Effects.EffectTemplates.rockMaterial"] = "the slam debris' fixed material",
        ["Characters.Zombies.ChildZombieTemplate.controller"] = "the zombie children's animator controller (a definition; each animator keeps its own state)",
        ["Characters.Zombies.ChildZombieTemplate.eyeGlow"] = "the zombie children's fixed eye material",
        ["Characters.Zombies.FoxTemplate.controller"] = "the fox's animator controller (a definition; each animator keeps its own state)",
        ["Hud.HudIcons.ByName"] = "the HUD icon sprites, cut from one atlas drawn in code",
        ["Hud.HudIcons.atlas"] = "the HUD icon atlas drawn in code",
        ["Menu.MenuArt.atlas"] = "the menu art atlas drawn in code",
        ["Menu.MenuArt.glossy"] = "a sprite of the menu art atlas",
        ["Menu.MenuArt.optionNormal"] = "a sprite of the menu art atlas",
        ["Menu.MenuArt.optionSelected"] = "a sprite of the menu art atlas",
        ["Menu.MenuArt.fade"] = "a sprite of the menu art atlas",
        ["Menu.MenuArt.fadeTop"] = "a sprite of the menu art atlas",
        ["Menu.MenuArt.icons"] = "the menu's icon sprites of the art atlas",
        ["Levels.LevelsLoader.shipped"] = "the shipped levels, parsed once; level templates copy what they spawn",
        ["Characters.Mascots.MascotClips.BossManner"] = "the boss's gait, only ever copied (with a hip height) into a mascot's clips",
        ["Characters.Mascots.MascotSpawner.ring"] = "the boss plaza's spawn ring, worked out from the fixed arena plan",
        // worked out again whenever the runtime (or its navigation mesh) changes
        ["Vehicles.AIContoller.current"] = "the traffic controller found last; a destroyed one (every object of an ended run) is looked for again",
        ["Vehicles.AIContoller.nextSearch"] = "when to look for the traffic controller again; reset when the runtime changes",
        ["Vehicles.AIContoller.searchedIn"] = "the runtime the traffic controller was looked for in",
        ["Vehicles.WreckTemplates.car"] = "the burned car template, made again in a new runtime",
        ["Vehicles.WreckTemplates.bike"] = "the burned bike template, made again in a new runtime",
        ["Vehicles.WreckTemplates.charred"] = "the wrecks' material, made again in a new runtime",
        ["Vehicles.WreckTemplates.owner"] = "the runtime the wreck templates belong to",
        ["Characters.WalkerBase.boundsVersion"] = "the navigation mesh the wander bounds come from (its version differs between runtimes)",
        ["Characters.WalkerBase.sharedMin"] = "the wander bounds of that navigation mesh",
        ["Characters.WalkerBase.sharedMax"] = "the wander bounds of that navigation mesh",
        ["Vehicles.DriveVehicle.Overlaps"] = "a scratch buffer of the overlap query, filled before each read",
        // process-wide by nature
        ["Hud.SaveNotice.hooked"] = "the store's save-problem event is the process's; its handler shows the notice in the current run",
        ["Vehicles.VehicleTemplates.spots"] = "a scratch list per thread, cleared before each use",
    };

    static readonly Type[] FixedValueTypes = [typeof(string), typeof(Type), typeof(System.Text.Encoding)];

    /// <summary>A read-only field whose value cannot change: a value, an immutable object, a table or a buffer.</summary>
    static bool Fixed(FieldInfo f)
    {
        if (!f.IsInitOnly) return false;
        Type t = f.FieldType;
        if (t.IsArray) t = t.GetElementType()!; // fixed tables, and buffers of values filled before each read
        if (t.IsValueType) return true;
        if (t == typeof(object) || FixedValueTypes.Any(x => x.IsAssignableFrom(t))) return true; // locks, text, types, encodings
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IReadOnlyList<>);
    }

    [Fact]
    public void Static_fields_hold_only_fixed_values_and_the_listed_caches()
    {
        var unexpected = new List<string>();
        var seen = new HashSet<string>();
        foreach (Type t in typeof(GameController).Assembly.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Namespace == null) continue;
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)) || Fixed(f)) continue;
                string name = $"{t.FullName!["Skydrop.Game.".Length..].Replace('+', '.')}.{f.Name}";
                if (Allowed.ContainsKey(name)) seen.Add(name);
                else unexpected.Add($"{name} : {f.FieldType.Name} (per-run state belongs in the runtime's services)");
            }
        }
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        Assert.Empty(Allowed.Keys.Except(seen));
    }
}

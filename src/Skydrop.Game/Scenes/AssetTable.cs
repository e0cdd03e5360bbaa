using Skydrop.Game.Characters.Boss;
using Skydrop.Game.Effects;
using Skydrop.Game.Heroes;
using Skydrop.Game.Levels;
using Skydrop.Game.Run;
using Skydrop.Game.World;

namespace Skydrop.Game.Scenes;

/// <summary>Builds the run's asset table: heroes, the level templates of each mode and every effect list.</summary>
public static class AssetTable
{
    /// <summary>The run's table, made on first use; setting another (tests, tools) replaces it for this run, null restores the default.</summary>
    public static PrefabsContainer Shared
    {
        get => Runtime.CurrentServices.GetOrCreate(static () => Create());
        set => Runtime.CurrentServices.Set(value);
    }

    public static PrefabsContainer Create() => Create(LevelsLoader.Shipped);

    public static PrefabsContainer Create(LevelSet levels)
    {
        var t = new PrefabsContainer
        {
            playerPrefabs = new List<Template>(PlayerTemplate.Heroes),
            ENV_1_levels = LevelTemplates.ForMode(levels, 0),
            ENV_2_levels = LevelTemplates.ForMode(levels, 1),
            ENV_3_levels = LevelTemplates.ForMode(levels, 2),
            ENV_4_levels = LevelTemplates.ForMode(levels, 3),
            specialPower = EffectTemplates.SpecialPowers(),
            enemySpecialPower = BossBeam.EnemySpecialPowers(),
            Collectables = CollectableTemplates.Templates(),
            collectablesParticleEffect = EffectTemplates.PickupBursts(),
            FireAndExplosionsForGameObject = EffectTemplates.FireAndExplosions(),
        };
        return t;
    }
}

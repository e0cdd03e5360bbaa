namespace Skydrop.Game.Run;

/// <summary>
/// The asset table: template lists for the playable characters, the level templates of each mode and the
/// effects, addressed by fixed index. One shared instance is built by <c>AssetTable.Create()</c>.
/// </summary>
public class PrefabsContainer
{
    /// <summary>One per playable character; entry 0 is what the level spawns.</summary>
    public List<Template> playerPrefabs = new();
    /// <summary>Level templates of modes 0, 1, 2 and 3.</summary>
    public List<Template> ENV_1_levels = new();
    public List<Template> ENV_2_levels = new();
    public List<Template> ENV_3_levels = new();
    public List<Template> ENV_4_levels = new();
    /// <summary>Effects by fixed index (see <c>EffectTemplates</c> for what each index is).</summary>
    public List<Template> specialPower = new();
    /// <summary>0 enemy fire, 1 enemy laser.</summary>
    public List<Template> enemySpecialPower = new();
    /// <summary>0 and 1: the two items a knocked-down character drops.</summary>
    public List<Template> Collectables = new();
    /// <summary>0 coin pickup burst, 1 med-kit pickup burst.</summary>
    public List<Template> collectablesParticleEffect = new();
    /// <summary>2 vehicle explosion, 3 burning car, 4 burning motorbike.</summary>
    public List<Template> FireAndExplosionsForGameObject = new();

    /// <summary>The level list of a mode (0 to 3), or null for any other mode.</summary>
    public List<Template>? LevelsOfMode(int mode) => mode switch
    {
        0 => ENV_1_levels,
        1 => ENV_2_levels,
        2 => ENV_3_levels,
        3 => ENV_4_levels,
        _ => null,
    };
}

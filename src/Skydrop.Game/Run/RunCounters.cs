/*
 * Builds one line of text from the active scene, the coin wallet, the run-state counters and the
 * hero's position. Describe only reads state, and it leaves out the parts whose objects are not
 * found, so it also works in a scene without a level.
 */
using System.Globalization;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>The run's counters as text, for the state hash a recording and its replay print at the end.</summary>
public static class RunCounters
{
    public static string Describe()
    {
        var b = new System.Text.StringBuilder();
        b.Append("scene=").Append(SceneManager.GetActiveScene().name);
        b.Append(";coins=").Append(PlayerPrefsHandler.Coins.ToString(CultureInfo.InvariantCulture));
        GameStateHandler? s = Component.FindFirst<GameStateHandler>();
        if (s != null)
        {
            // The values carry no names, so their order is the format; moving or adding one
            // changes the text for an unchanged run.
            foreach (int v in new[] { s.enemiesToKillRemaining, s.enemiesKilled, s.enemiesToKills_Total, s.zombies, s.rockstar, s.jacketMan, s.prisoner,
                s.policeWithGun, s.destroyCars, s.destroyBikes, s.snatchCars, s.snatchBikes, s.coinsBag })
                b.Append(';').Append(v.ToString(CultureInfo.InvariantCulture));
            b.Append(s.isGameWin ? ";won" : "").Append(s.isGameFailed ? ";failed" : "").Append(s.isGameInPauseState ? ";paused" : "");
        }
        GameObjectsContainer? objects = Component.FindFirst<GameObjectsContainer>();
        if (objects != null && objects.playerGameObject.IsAlive())
        {
            Vector3 p = objects.playerGameObject.transform.position;
            // Two decimals hide tiny differences in position, and the invariant culture keeps
            // decimal commas from mixing with the separators.
            b.Append(";hero=").Append(MathF.Round(p.x, 2).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(MathF.Round(p.y, 2).ToString(CultureInfo.InvariantCulture)).Append(',').Append(MathF.Round(p.z, 2).ToString(CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }
}

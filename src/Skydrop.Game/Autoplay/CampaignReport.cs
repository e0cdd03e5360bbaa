/*
 * Builds the whole table in one pass over the records, in the order given, while tallying wins and
 * game time for the closing sentence. Numbers are formatted with the invariant culture, so the
 * text does not vary with the machine's locale.
 */
using System.Globalization;
using System.Text;

namespace Skydrop.Game.Autoplay;

/// <summary>The bot's per-level table as Markdown: one row per goal, then the totals.</summary>
public static class CampaignReport
{
    static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);
    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Markdown(IReadOnlyList<LevelRecord> records, float wallSeconds = -1f)
    {
        var b = new StringBuilder();
        b.AppendLine("# Campaign played by the bot");
        b.AppendLine();
        b.AppendLine("| mode | level | name | goal | won | game s to win | coins before | coins after | unlocks after | deaths | note |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        int won = 0, total = 0;
        float seconds = 0f;
        foreach (LevelRecord r in records)
        {
            // Planned losses get a row but stay out of the totals: nine wins in ten ordinary goals
            // plus four losses reads "Won 9 of 10".
            if (!r.lose)
            {
                total++;
                if (r.won) { won++; seconds += r.gameSeconds; }
            }
            string goal = r.lose ? "lose" : "win";
            string wonText = r.won ? "yes" : "no";
            string time = r.won ? F(r.gameSeconds) : "—";
            // A pipe inside the note would end its cell early and shift the row.
            string note = r.note.Replace("|", "/", StringComparison.Ordinal);
            // The field starts at -1, so a negative value means no reading; 0.42 prints as 42%.
            if (r.lose && r.healthAfterRestart >= 0f)
                note += (note.Length > 0 ? "; " : "") + "health after Restart " + ((int)MathF.Round(r.healthAfterRestart * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            // Levels are stored from zero and shown from one; a negative level has no number,
            // hence the dash.
            b.Append("| ").Append(CampaignGoal.ModeName(r.mode)).Append(" | ").Append(r.level >= 0 ? I(r.level + 1) : "—").Append(" | ").Append(r.name)
             .Append(" | ").Append(goal).Append(" | ").Append(wonText).Append(" | ").Append(time)
             .Append(" | ").Append(I(r.coinsBefore)).Append(" | ").Append(I(r.coinsAfter)).Append(" | ").Append(r.unlocksAfter)
             .Append(" | ").Append(I(r.deaths)).Append(" | ").Append(note).AppendLine(" |");
        }
        b.AppendLine();
        b.Append("Won ").Append(I(won)).Append(" of ").Append(I(total)).Append(" levels in ").Append(F(seconds)).Append(" game seconds");
        // The default of -1 leaves the clock time out.
        if (wallSeconds >= 0f) b.Append(" (").Append(F(wallSeconds)).Append(" s on the clock)");
        b.AppendLine(".");
        return b.ToString();
    }
}

/*
 * Turns the figures of one simulated run into text for the console. Run reads the arguments, has
 * BalanceRun play the levels, and passes the finished report to either Table or Json, which only
 * read it and return a string. Table ends with the bar chart from Curve, which adds up the
 * earnings again from the report's levels. Numbers are formatted with the invariant culture, so
 * the output doesn't change with the machine's regional settings.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orchard.Game;

namespace Orchard.Bench;

/// <summary>
/// "economy [LEVELS] [SEED] [--json]": the game's coin balance as a balance run of the built-in player finds it, as a
/// table of each level's coins by source, the purse, and what became affordable, found or collected, then the shop's
/// articles with the level after which each (with all cheaper ones) is affordable; or the same as one JSON document.
/// </summary>
public static class EconomyTable
{
    public static int Run(string[] args)
    {
        // The flag may stand anywhere: it is taken out before the numbers are read by position, so
        // "--json 50 3" and "50 --json 3" mean the same.
        var json = args.Contains("--json");
        var numbers = args.Where(a => a != "--json").ToArray();
        // NumberStyles.None accepts digits only, so a sign, a space or a separator fails to parse.
        // A missing, unreadable or zero count falls back to 30 levels without an error.
        var levels = numbers.Length > 0 && int.TryParse(numbers[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 30;
        // Unlike the level count, a seed of 0 is accepted; only a missing or unreadable one
        // becomes 1.
        var seed = numbers.Length > 1 && int.TryParse(numbers[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 1;
        var report = BalanceRun.Play(levels, seed);
        Console.Write(json ? Json(report, seed) : Table(report));
        return 0;
    }

    internal static string Table(BalanceReport report)
    {
        // The header and the rows both walk this one array, which keeps each number under its
        // heading. A level's Coins is indexed by each source, so it needs an entry even for a
        // source that paid nothing.
        var sources = Enum.GetValues<CoinSource>();
        var text = new StringBuilder();
        text.Append("level");
        foreach (var source in sources)
        {
            text.Append(CultureInfo.InvariantCulture, $" | {Short(source),6}");
        }

        text.AppendLine(" | earned |  purse | new");
        foreach (var level in report.Levels)
        {
            text.Append(CultureInfo.InvariantCulture, $"{level.Level,5}");
            foreach (var source in sources)
            {
                text.Append(CultureInfo.InvariantCulture, $" | {level.Coins[source],6}");
            }

            text.AppendLine(CultureInfo.InvariantCulture, $" | {level.Earned,6} | {level.Purse,6} | {string.Join(" ", level.Affordable.Concat(level.Unlocked).Concat(level.Collected))}");
        }

        text.AppendLine();
        var totals = report.Totals;
        // At least 1, so the divisor of the shares can't be zero when nothing was earned. With 250
        // of 1000 coins a row shows 250 * 100.0 / 1000 = 25.0%; the 100.0 keeps the division from
        // being cut to a whole number.
        var all = Math.Max(1, totals.Values.Sum());
        text.AppendLine("source       coins  share");
        foreach (var (source, coins) in totals.Where(t => t.Value > 0).OrderByDescending(t => t.Value))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"{source,-11} {coins,6}  {coins * 100.0 / all,4:F1}%");
        }

        text.AppendLine();
        text.AppendLine("article          price  affordable after level (with every cheaper one)");
        foreach (var article in ShopCatalogue.Articles.Where(a => !a.IsFoundElsewhere).OrderBy(a => a.Cost))
        {
            // The first level that lists the article gives the answer. If none does, the result is
            // null rather than 0, and the row says so in words.
            var at = report.Levels.FirstOrDefault(l => l.Affordable.Contains(article.Id))?.Level;
            text.AppendLine(CultureInfo.InvariantCulture, $"{article.Title,-15} {article.Cost,6}  {(at is { } l ? l.ToString(CultureInfo.InvariantCulture) : "not within the levels played")}");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"{"whole shop",-15} {report.WholeShopCost,6}  {report.WholeShopAffordableAfter?.ToString(CultureInfo.InvariantCulture) ?? "not within the levels played"}");
        text.AppendLine(CultureInfo.InvariantCulture, $"longest wait for something new through level 60: {report.LongestWaitThrough(60)} levels; largest share of one source: {report.LargestShare * 100:F1}%");
        text.AppendLine();
        text.Append(Curve(report));
        return text.ToString();
    }

    /// <summary>Coins earned so far every few levels, as a bar against the whole shop's price, and what those levels made affordable.</summary>
    internal static string Curve(BalanceReport report, int every = 5, int coinsPerMark = 500)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"level  earned  (one # per {coinsPerMark} coins; | the whole shop, {report.WholeShopCost})");
        long earned = 0;
        var bought = new List<string>();
        // Whole-number division gives the bar's index for the shop's price: 6000 coins at 500 per
        // mark is index 12. Both this and the bar length divide by coinsPerMark, which must be
        // above zero, as must every.
        var shopMark = report.WholeShopCost / coinsPerMark;
        foreach (var level in report.Levels)
        {
            earned += level.Earned;
            bought.AddRange(level.Affordable);
            // Skipped levels still count: with every = 5, levels 6 to 9 only add their coins and
            // articles, and the row of level 10 shows them.
            if (level.Level % every != 0)
            {
                continue;
            }

            var marks = (int)(earned / coinsPerMark);
            // Padding to shopMark + 1 makes sure the index shopMark exists. With 3200 coins earned
            // and the shop at index 12, the bar is 6 marks and 7 spaces, 13 characters in all.
            var bar = new string('#', marks).PadRight(Math.Max(marks, shopMark + 1)).ToCharArray();
            // The price line only replaces a space. Once the earnings reach past it, the # marks
            // cover it and the bar simply runs on.
            if (bar[shopMark] == ' ')
            {
                bar[shopMark] = '|';
            }

            text.AppendLine(CultureInfo.InvariantCulture, $"{level.Level,5}  {earned,6}  {new string(bar)}  {string.Join(" ", bought.Select(id => ShopCatalogue.Find(id)?.Title ?? id))}");
            // Emptied after each printed row, so an article is named only in the row whose levels
            // made it affordable.
            bought.Clear();
        }

        return text.ToString();
    }

    /// <summary>
    /// Builds the document in memory. The enum names of the coin sources become property names, so
    /// renaming a source changes the output for whoever reads it.
    /// </summary>
    internal static string Json(BalanceReport report, int seed)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer into the stream;
        // reading the stream before that would give a cut-off document.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteNumber("levelsPlayed", report.Levels.Count);
            w.WriteNumber("levelsPerDay", BalanceRun.LevelsPerDay);
            w.WriteNumber("wholeShopCost", report.WholeShopCost);
            if (report.WholeShopAffordableAfter is { } after)
            {
                w.WriteNumber("wholeShopAffordableAfter", after);
            }
            else
            {
                // Written as null rather than left out, so a reader finds the property whether or
                // not the shop became affordable.
                w.WriteNull("wholeShopAffordableAfter");
            }

            w.WriteStartObject("totals");
            foreach (var (source, coins) in report.Totals)
            {
                w.WriteNumber(source.ToString(), coins);
            }

            w.WriteEndObject();
            w.WriteStartArray("levels");
            foreach (var level in report.Levels)
            {
                w.WriteStartObject();
                w.WriteNumber("level", level.Level);
                w.WriteStartObject("coins");
                foreach (var (source, coins) in level.Coins)
                {
                    w.WriteNumber(source.ToString(), coins);
                }

                w.WriteEndObject();
                w.WriteNumber("earned", level.Earned);
                w.WriteNumber("purse", level.Purse);
                Strings(w, "affordable", level.Affordable);
                Strings(w, "unlocked", level.Unlocked);
                Strings(w, "collected", level.Collected);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + Environment.NewLine;
    }

    /// <summary>
    /// Must be called while an object is open, since it writes a named array. An empty list gives
    /// an empty array, not a missing property.
    /// </summary>
    private static void Strings(Utf8JsonWriter w, string name, IReadOnlyList<string> values)
    {
        w.WriteStartArray(name);
        foreach (var value in values)
        {
            w.WriteStringValue(value);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Cuts a name to the six characters of its column so the header stays aligned with the
    /// numbers; shorter names are kept whole and padded by the caller.
    /// </summary>
    private static string Short(CoinSource source) => source.ToString() is { Length: > 6 } name ? name[..6] : source.ToString();
}

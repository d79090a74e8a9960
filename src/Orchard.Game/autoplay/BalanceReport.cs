using System.Text.Json;

namespace Orchard.Game;

/// <summary>
/// What one level of a balance run brought: coins by source, the purse after it, and what became new: articles
/// affordable, cosmetics found, and prizes collected (an album tier, a season chest, the day's gift).
/// </summary>
public sealed record BalanceLevel(int Level, IReadOnlyDictionary<CoinSource, int> Coins, int Earned, int Purse, IReadOnlyList<string> Affordable, IReadOnlyList<string> Unlocked, IReadOnlyList<string> Collected)
{
    /// <summary>Something new to buy, to wear or to collect came with this level.</summary>
    public bool BroughtSomethingNew => Affordable.Count + Unlocked.Count + Collected.Count > 0;
}

/// <summary>
/// A balance run read back. An article counts as affordable after the level where the coins earned so far pay for it
/// and everything cheaper, as a player buying cheapest first would find; so the last article comes with the level
/// after which the whole shop is affordable.
/// </summary>
public sealed class BalanceReport
{
    private BalanceReport(IReadOnlyList<BalanceLevel> levels, int wholeShopCost, int? wholeShopAffordableAfter)
    {
        Levels = levels;
        WholeShopCost = wholeShopCost;
        WholeShopAffordableAfter = wholeShopAffordableAfter;
    }

    public IReadOnlyList<BalanceLevel> Levels { get; }

    /// <summary>Everything the shop sells, together.</summary>
    public int WholeShopCost { get; }

    /// <summary>The level (counted from 1) after which everything for sale is affordable; null when not within the run.</summary>
    public int? WholeShopAffordableAfter { get; }

    /// <summary>The level (from 1) of the first purchase the coins earned allow, or null.</summary>
    public int? FirstPurchaseAfter => Levels.FirstOrDefault(l => l.Affordable.Count > 0)?.Level;

    /// <summary>The coins each source brought over the whole run.</summary>
    public IReadOnlyDictionary<CoinSource, int> Totals => Enum.GetValues<CoinSource>().ToDictionary(s => s, s => Levels.Sum(l => Math.Max(0, l.Coins[s])));

    /// <summary>The largest share of all coins earned that one source brought, 0 to 1.</summary>
    public double LargestShare
    {
        get
        {
            var totals = Totals;
            var all = totals.Values.Sum();
            return all == 0 ? 0 : totals.Values.Max() / (double)all;
        }
    }

    /// <summary>The most levels in a row, up to and including <paramref name="level"/>, that brought nothing new.</summary>
    public int LongestWaitThrough(int level)
    {
        int longest = 0, run = 0;
        foreach (var l in Levels.Where(l => l.Level <= level))
        {
            run = l.BroughtSomethingNew ? 0 : run + 1;
            longest = Math.Max(longest, run);
        }

        return longest;
    }

    /// <summary>Reads the analytics lines of a run of <paramref name="levels"/> levels against the shop's <paramref name="articles"/>.</summary>
    public static BalanceReport Read(IEnumerable<string> analyticsLines, int levels, IReadOnlyList<ShopArticle> articles)
    {
        var coins = new Dictionary<CoinSource, int>[levels];
        var unlocked = new List<string>[levels];
        var collected = new List<string>[levels];
        var purse = new int[levels];
        for (var l = 0; l < levels; l++)
        {
            coins[l] = Enum.GetValues<CoinSource>().ToDictionary(s => s, _ => 0);
            unlocked[l] = [];
            collected[l] = [];
        }

        var level = -1;
        var balance = 0;
        foreach (var line in analyticsLines)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var type = e.GetProperty("type").GetString();
            var name = e.TryGetProperty("name", out var n) ? n.GetString() ?? string.Empty : string.Empty;
            if (type == "app-event" && name == EventCenter.LevelStartedEvent)
            {
                level = e.GetProperty("parameters").GetProperty("level").GetInt32();
            }
            else if (type == "design" && level >= 0 && level < levels && e.TryGetProperty("parameters", out var fields))
            {
                if (fields.TryGetProperty("item", out var item))
                {
                    unlocked[level].Add(item.GetString()!);
                }
                else if (fields.TryGetProperty("source", out var source) && Enum.TryParse<CoinSource>(source.GetString(), out var from))
                {
                    var amount = fields.GetProperty("amount").GetInt32();
                    coins[level][from] += amount;
                    balance = fields.GetProperty("balance").GetInt32();
                    if (from is CoinSource.Album or CoinSource.SeasonChest or CoinSource.DailyGift)
                    {
                        collected[level].Add(from.ToString());
                    }
                }
            }

            if (level >= 0 && level < levels)
            {
                purse[level] = balance;
            }
        }

        // Cheapest first, each with all the cheaper ones: the coins earned so far that make it affordable.
        var forSale = articles.Where(a => !a.IsFoundElsewhere).OrderBy(a => a.Cost).ToArray();
        var needed = new long[forSale.Length];
        long sum = 0;
        for (var i = 0; i < forSale.Length; i++)
        {
            sum += forSale[i].Cost;
            needed[i] = sum;
        }

        var rows = new List<BalanceLevel>(levels);
        long earnedSoFar = 0;
        var next = 0;
        int? wholeShop = null;
        for (var l = 0; l < levels; l++)
        {
            var earned = coins[l].Values.Where(v => v > 0).Sum();
            earnedSoFar += earned;
            var affordable = new List<string>();
            while (next < forSale.Length && earnedSoFar >= needed[next])
            {
                affordable.Add(forSale[next++].Id);
            }

            if (next == forSale.Length && wholeShop is null && forSale.Length > 0)
            {
                wholeShop = l + 1;
            }

            rows.Add(new BalanceLevel(l + 1, coins[l], earned, purse[l], affordable, unlocked[l], collected[l]));
        }

        return new BalanceReport(rows, (int)Math.Min(sum, int.MaxValue), wholeShop);
    }
}

using System.Globalization;
using System.Text.Json;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>
/// The game's coin balance, shown by play: the built-in player plays a number of levels headless (visiting the
/// chest room and the wheel whenever they are earned, through the input alone), and the table gives the coins of
/// each level by source, the purse after it, and the level after which each shop article can first be bought.
/// Read from the design events of "analytics.jsonl", as any analysis of the game would.
/// </summary>
public static class EconomyTable
{
    private const int FramesPerLevelCap = 60 * 60 * 3;

    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 30;
        var seed = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 1;
        var folder = Directory.CreateTempSubdirectory("orchard-economy-").FullName;
        try
        {
            Play(folder, levels, seed);
            Console.Write(Table(File.ReadAllLines(Path.Combine(folder, JsonlAnalyticsSink.FileName)), levels, ShopCatalogue.Articles));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Play(string folder, int levels, int seed)
    {
        var world = GameStart.CreateWorld(folder, seed, log: null, autoplay: true);
        for (var frame = 0; frame < FramesPerLevelCap * levels && GameManager.Instance.Level < levels; frame++)
        {
            world.Step(SteadyPlay.FrameSeconds);
        }

        world.Quit();
    }

    /// <summary>The coins of each level by source (a level's prizes are won on its win panel), then the articles.</summary>
    internal static string Table(IEnumerable<string> analyticsLines, int levels, IReadOnlyList<ShopArticle> articles)
    {
        var sources = Enum.GetNames<CoinSource>();
        var perLevel = new int[levels, sources.Length];
        var balanceAfter = new int[levels];
        var level = -1;
        var balance = 0;
        foreach (var line in analyticsLines)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var type = e.GetProperty("type").GetString();
            if (type == "app-event" && e.GetProperty("name").GetString() == EventCenter.LevelStartedEvent)
            {
                level = e.GetProperty("parameters").GetProperty("level").GetInt32();
            }
            else if (type == "design" && e.TryGetProperty("parameters", out var fields) && level >= 0 && level < levels)
            {
                var source = Array.IndexOf(sources, fields.GetProperty("source").GetString());
                perLevel[level, source] += fields.GetProperty("amount").GetInt32();
                balance = fields.GetProperty("balance").GetInt32();
            }

            if (level >= 0 && level < levels)
            {
                balanceAfter[level] = balance;
            }
        }

        var text = new System.Text.StringBuilder();
        text.Append("level");
        foreach (var source in sources)
        {
            text.Append(CultureInfo.InvariantCulture, $" | {source,9}");
        }

        text.AppendLine(" |  earned |   purse");
        var earnedSoFar = new long[levels];
        long earned = 0;
        for (var l = 0; l < levels; l++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{l + 1,5}");
            var levelEarned = 0;
            for (var k = 0; k < sources.Length; k++)
            {
                text.Append(CultureInfo.InvariantCulture, $" | {perLevel[l, k],9}");
                levelEarned += Math.Max(0, perLevel[l, k]);
            }

            earned += levelEarned;
            earnedSoFar[l] = earned;
            text.AppendLine(CultureInfo.InvariantCulture, $" | {levelEarned,7} | {balanceAfter[l],7}");
        }

        text.AppendLine();
        text.AppendLine("article          price  affordable after level (coins earned so far)");
        long wholeShop = 0;
        foreach (var article in articles.OrderBy(a => a.Cost))
        {
            wholeShop += article.Cost;
            text.AppendLine(CultureInfo.InvariantCulture, $"{article.Title,-15} {article.Cost,6}  {FirstLevel(earnedSoFar, article.Cost)}");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"{"whole shop",-15} {wholeShop,6}  {FirstLevel(earnedSoFar, wholeShop)}");
        return text.ToString();
    }

    private static string FirstLevel(long[] earnedSoFar, long cost)
    {
        var at = Array.FindIndex(earnedSoFar, e => e >= cost);
        return at < 0 ? "not within the levels played" : (at + 1).ToString(CultureInfo.InvariantCulture);
    }
}

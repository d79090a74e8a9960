using System.Text.Json;
using Orchard.Game;

namespace Orchard.Desktop.Tests;

/// <summary>What a game left in its data folder, to compare a recorded game with its replay.</summary>
internal static class PlayedGame
{
    /// <summary>The analytics events in order, each without its time.</summary>
    public static List<string> Events(string folder)
    {
        var path = Path.Combine(folder, JsonlAnalyticsSink.FileName);
        return !File.Exists(path) ? [] : [.. File.ReadAllLines(path).Select(line =>
        {
            var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line)!;
            fields.Remove("time");
            return JsonSerializer.Serialize(fields);
        })];
    }

    /// <summary>The name of each level started, in order.</summary>
    public static List<string> LevelsStarted(string folder) =>
        [.. Events(folder).Select(e => JsonDocument.Parse(e).RootElement)
            .Where(e => e.TryGetProperty("status", out var status) && status.GetString() == "start")
            .Select(e => e.GetProperty("name").GetString()!)];

    /// <summary>
    /// Asserts that the replay in <paramref name="replayed"/> left the player's files as the recorded game left them
    /// in <paramref name="recorded"/>, and sent the events that game sent after its first <paramref name="earlierEvents"/>.
    /// </summary>
    public static void AssertSame(string recorded, string replayed, int earlierEvents = 0)
    {
        foreach (var name in GameStart.PlayerFileNames)
        {
            var expected = Path.Combine(recorded, name);
            var actual = Path.Combine(replayed, name);
            Assert.Equal(File.Exists(expected), File.Exists(actual));
            if (File.Exists(expected))
            {
                Assert.True(File.ReadAllBytes(expected).AsSpan().SequenceEqual(File.ReadAllBytes(actual)), name + " differs");
            }
        }

        Assert.Equal(Events(recorded)[earlierEvents..], Events(replayed));
    }

    /// <summary>Every file in <paramref name="folder"/> with its bytes, to see that nothing there changed.</summary>
    public static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetRelativePath(folder, path), path => Convert.ToBase64String(File.ReadAllBytes(path)));
}

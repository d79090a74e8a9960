/*
 * Writes records to JsonlAnalyticsSink with a small size limit and reads the files back, to check
 * rotation both for a plain file and for one reached through a symbolic link. Each test works in
 * its own temporary folder, deleted in Dispose, and numbers its records so that a lost, doubled or
 * cut line shows.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class JsonlAnalyticsSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_file_rotates_at_its_size_keeping_one_older_file_of_whole_lines()
    {
        var path = Path.Combine(folder, JsonlAnalyticsSink.FileName);
        // A line here takes about 115 bytes, so 600 bytes hold five and the 40 records turn the
        // file over several times.
        var sink = new JsonlAnalyticsSink(path, new Log(), maxBytes: 600);

        for (var level = 0; level < 40; level++)
        {
            sink.Write(new AnalyticsRecord { Time = "2026-12-24T00:00:00.000Z", Service = AnalyticsRecord.ProgressionService, Type = "progression", Status = "start", Name = "Level_" + level });
        }

        Assert.Equal([JsonlAnalyticsSink.FileName, JsonlAnalyticsSink.FileName + ".1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.InRange(new FileInfo(path).Length, 1, 600);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 600);
        var names = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path))
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal("Level_39", names[^1]);
        // The names left must be an unbroken run up to the last: if 8 are kept, Level_32 to
        // Level_39.
        Assert.Equal(Enumerable.Range(40 - names.Count, names.Count).Select(l => "Level_" + l), names);
    }

    [Fact]
    public void A_file_kept_through_a_link_is_appended_to_and_rotated_at_its_target_and_the_link_stays()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(folder, "other-disk")).FullName;
        var target = Path.Combine(elsewhere, "events.jsonl");
        var path = Path.Combine(folder, JsonlAnalyticsSink.FileName);
        File.WriteAllText(target, "{\"name\":\"earlier\"}\n");
        File.CreateSymbolicLink(path, target);

        // The earlier line's 19 bytes and two records come to about 249, so the third does not fit
        // in 300 and forces a rotation.
        var sink = new JsonlAnalyticsSink(path, new Log(), maxBytes: 300);
        for (var level = 0; level < 3; level++)
        {
            sink.Write(new AnalyticsRecord { Time = "2026-12-24T00:00:00.000Z", Service = AnalyticsRecord.ProgressionService, Type = "progression", Status = "start", Name = "Level_" + level });
        }

        Assert.Equal(target, new FileInfo(path).LinkTarget);
        // GetFiles does not look into subfolders, so a rotated file beside the link would show up
        // here.
        Assert.Equal([path], Directory.GetFiles(folder));
        var names = File.ReadAllLines(target + ".1").Concat(File.ReadAllLines(target))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["earlier", "Level_0", "Level_1", "Level_2"], names);
    }
}

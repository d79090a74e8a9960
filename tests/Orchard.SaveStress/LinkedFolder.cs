/*
 * Run builds two sibling folders under one temporary root, puts known content in "other-disk" and
 * fills "data" with relative links to it. It then lets the real program play on "data" and, once
 * that has ended, compares both folders with what was put there. Each mismatch is added to one
 * list of problems, so a single run reports them all, and the exit code is 0 only when that list
 * is empty. The root is deleted whatever happens.
 */
using System.Text.Json;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.SaveStress;

/// <summary>
/// Plays the real program on a data folder whose every file is a symbolic link into another folder (as a player
/// keeping them on another disk would), and checks that every link is still there, pointing where it did, and that
/// what it points at holds the game's files, grown by the play.
/// </summary>
public static class LinkedFolder
{
    private static readonly string[] Names =
        [SaveSystem.FileName, PreferenceStore.FileName, "ShopItems.json", JsonlAnalyticsSink.FileName, "orchard.log"];

    public static int Run()
    {
        var root = Directory.CreateTempSubdirectory("orchard-links-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            var disk = Directory.CreateDirectory(Path.Combine(root, "other-disk")).FullName;
            // The content written here is what the checks below look for: level 4, sound off, the
            // name Ann, a purchased hat and one earlier line each in the analytics file and the
            // log.
            File.WriteAllBytes(Path.Combine(disk, SaveSystem.FileName), SaveSystem.Encode(new PlayerData(100, "1.0", 4, 50)));
            File.WriteAllText(Path.Combine(disk, PreferenceStore.FileName), """{"ints":{"SoundOn":0},"floats":{},"strings":{"PlayerName":"Ann"}}""");
            File.WriteAllText(Path.Combine(disk, "ShopItems.json"), """{"itemList":[{"id":"hat_cap","cost":100,"purchased":true,"equipped":true}]}""");
            File.WriteAllText(Path.Combine(disk, JsonlAnalyticsSink.FileName), "{\"name\":\"earlier\"}\n");
            File.WriteAllText(Path.Combine(disk, "orchard.log"), "an earlier line\n");
            foreach (var name in Names)
            {
                // Relative links, as "ln -s ../other-disk/NAME" makes them.
                File.CreateSymbolicLink(Path.Combine(data, name), Path.Combine("..", "other-disk", name));
            }

            // Finish returns after the program has exited or been killed at its time limit, which
            // gives code -1, so the checks below don't race with its writes.
            var (code, errors) = RealProgram.Finish(RealProgram.Start(data, 3000));
            var problems = new List<string>();
            if (code != 0 || errors != "")
            {
                problems.Add($"the program exited {code}: {errors.Trim()}");
            }

            foreach (var name in Names)
            {
                // LinkTarget gives the link's stored text, not a resolved path, so it must equal
                // the relative path used to create it. It is null for a plain file, which is what
                // replacing the link itself would leave.
                var link = new FileInfo(Path.Combine(data, name)).LinkTarget;
                if (link != Path.Combine("..", "other-disk", name))
                {
                    problems.Add($"{name} is no longer the link it was ({link ?? "a plain file"})");
                }
            }

            var save = SaveSystem.Decode(File.ReadAllBytes(Path.Combine(disk, SaveSystem.FileName)), out var problem);
            // A null save matches this pattern as well, so an undecodable file is reported here
            // with the decoder's problem in place of a level. Level 4 fails and level 5 passes.
            if (save is not { _level: > 4 })
            {
                problems.Add($"the save on the other disk did not move on: {save?._level.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? problem}");
            }

            var preferences = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), new Log(), readOnly: true);
            // The fallback of 1 differs from the stored 0, so a lost SoundOn key is noticed
            // instead of passing as the default.
            if (preferences.GetString("PlayerName") != "Ann" || preferences.GetInt("SoundOn", 1) != 0)
            {
                problems.Add("the settings on the other disk were lost");
            }

            using (var shop = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(disk, "ShopItems.json"))))
            {
                if (!shop.RootElement.GetProperty("itemList").EnumerateArray().Any(i => i.GetProperty("id").GetString() == "hat_cap" && i.GetProperty("purchased").GetBoolean()))
                {
                    problems.Add("the bought hat was lost from the shop file");
                }
            }

            var analytics = File.ReadAllLines(Path.Combine(disk, JsonlAnalyticsSink.FileName));
            var log = File.ReadAllLines(Path.Combine(disk, "orchard.log"));
            // Both files began with one line, so at least two lines show that something was added,
            // and the first line shows that the old content was kept.
            if (analytics.Length < 2 || !analytics[0].Contains("earlier", StringComparison.Ordinal) || log.Length < 2 || log[0] != "an earlier line")
            {
                problems.Add("the analytics file or the log was not added to at its target");
            }

            var extra = Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Except(Names).ToList();
            // Both folders are searched, since a temporary file could be left beside the link or
            // beside its target.
            var stray = Directory.GetFiles(disk, ".*.tmp").Length + Directory.GetFiles(data, ".*.tmp").Length;
            if (stray > 0 || extra.Count > 0)
            {
                problems.Add($"{stray} temporary files left; new entries in the data folder: {string.Join(", ", extra)}");
            }

            Console.WriteLine($"a data folder of links only, played 3000 frames: {(problems.Count == 0 ? "every file kept, every link kept" : string.Join("; ", problems))}");
            return problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/*
 * Run gives each player file two passes, one saving directly and one queued, each in a new
 * temporary folder. For every kill, Kill starts this same assembly as a child with the "loop"
 * command, waits for its "saving" line, ends it after a random delay and has PlayerFiles.Check
 * read the file back. The folder carries over between kills, so each child starts on what the last
 * one left.
 */
using System.Diagnostics;

namespace Orchard.SaveStress;

/// <summary>Kills the save loop at random moments, many times for each file, and checks what each kill left.</summary>
public static class KillRun
{
    /// <summary>
    /// Kills a fresh save loop <paramref name="kills"/> times (with <paramref name="queued"/>, one writing through the
    /// background writer); returns the problems found (none is good).
    /// </summary>
    public static List<string> Kill(PlayerFile file, string folder, int kills, int seed, out int maxStray, bool queued = false)
    {
        var tool = typeof(KillRun).Assembly.Location;
        var random = new Random(seed);
        var problems = new List<string>();
        maxStray = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", queued ? [tool, "loop", file.ToString(), folder, "queued"] : [tool, "loop", file.ToString(), folder])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Blocks until the child announces its first save; a child that exits before that
            // gives null, which counts as a problem too.
            if (process.StandardOutput.ReadLine() != "saving")
            {
                problems.Add($"kill {kill}: the loop did not start");
            }

            // The upper bound is exclusive, so the delay is 0 to 39 ms.
            Thread.Sleep(random.Next(0, 40));
            process.Kill();
            // Kill does not wait for the process to end, so without this the check could read the
            // folder while the child still runs.
            process.WaitForExit();
            if (PlayerFiles.Check(file, folder) is { } problem)
            {
                problems.Add($"kill {kill}: {problem}");
            }

            maxStray = Math.Max(maxStray, PlayerFiles.StrayTemporaries(folder));
        }

        return problems;
    }

    public static int Run(int kills)
    {
        var failed = false;
        foreach (var (file, queued) in Enum.GetValues<PlayerFile>().SelectMany(f => new[] { (f, false), (f, true) }))
        {
            var folder = Directory.CreateTempSubdirectory("orchard-kills-").FullName;
            try
            {
                var clock = Stopwatch.StartNew();
                var problems = Kill(file, folder, kills, seed: 11, out var maxStray, queued);
                Console.WriteLine($"{PlayerFiles.NameOf(file)}{(queued ? ", queued" : "")}: {kills} kills, {problems.Count} lost or damaged, at most {maxStray} stray temporary file(s) after a kill ({clock.Elapsed.TotalSeconds:0} s)");
                foreach (var problem in problems.Take(10))
                {
                    Console.WriteLine("  " + problem);
                }

                // One stray is accepted, as a kill can land mid-write; the next child clears it on
                // starting, so two would mean they pile up.
                failed |= problems.Count > 0 || maxStray > 1;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        return failed ? 1 : 0;
    }
}

using Orchard.Game;

namespace Orchard.SaveStress;

/// <summary>
/// Starts two copies of the real program together on one data folder that holds some progress, many times: one
/// must be refused each time, and the other must end with the progress it began from or more.
/// </summary>
public static class TwoCopies
{
    private const int StartLevel = 4;

    public static int Run(int rounds)
    {
        var problems = new List<string>();
        for (var round = 0; round < rounds; round++)
        {
            var folder = Directory.CreateTempSubdirectory("orchard-copies-").FullName;
            try
            {
                File.WriteAllBytes(Path.Combine(folder, SaveSystem.FileName), SaveSystem.Encode(new PlayerData(100, "1.0", StartLevel, 50)));
                var copies = new[] { RealProgram.Start(folder, 3000), RealProgram.Start(folder, 3000) };
                var ends = copies.Select(RealProgram.Finish).ToList();
                var refused = ends.Count(e => e.Code == 1 && e.Errors.StartsWith("Orchard is already running", StringComparison.Ordinal));
                var played = ends.Count(e => e is { Code: 0, Errors: "" });
                var level = SaveSystem.Decode(File.ReadAllBytes(Path.Combine(folder, SaveSystem.FileName)), out _)?._level ?? -1;
                if (refused != 1 || played != 1 || level <= StartLevel)
                {
                    problems.Add($"round {round}: {refused} refused, {played} played, the save ends at level {level} (began at {StartLevel}); " +
                        string.Join(" / ", ends.Select(e => $"exit {e.Code}: {e.Errors.Trim()}")));
                }
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        Console.WriteLine($"two copies started together on one folder, {rounds} times: {rounds - problems.Count} times one refused and no progress lost");
        foreach (var problem in problems.Take(10))
        {
            Console.WriteLine("  " + problem);
        }

        return problems.Count == 0 ? 0 : 1;
    }
}

using System.Diagnostics;

namespace Orchard.Game.Tests;

public sealed class KillDuringSaveTests
{
    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_readable_save()
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "Orchard.SaveStress.dll");
        var data = Directory.CreateTempSubdirectory("orchard-kill-").FullName;
        var random = new Random(11);
        try
        {
            for (var kill = 0; kill < 20; kill++)
            {
                using var process = Process.Start(new ProcessStartInfo("dotnet", [tool, data])
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                Assert.Equal("saving", process.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 40));
                process.Kill();
                process.WaitForExit();

                var bytes = File.ReadAllBytes(Path.Combine(data, SaveSystem.FileName));
                var saved = SaveSystem.Decode(bytes, out var problem);
                Assert.True(saved is not null, $"kill {kill}: {problem}");
                Assert.True(saved._score > 0);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

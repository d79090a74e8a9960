using Orchard.SaveStress;

namespace Orchard.Game.Tests;

public sealed class KillDuringSaveTests
{
    // Each file written at once, and queued on the writer that flushes the player's files beside the frame.
    [Theory]
    [InlineData(PlayerFile.Save, false)]
    [InlineData(PlayerFile.Preferences, false)]
    [InlineData(PlayerFile.Shop, false)]
    [InlineData(PlayerFile.Save, true)]
    [InlineData(PlayerFile.Preferences, true)]
    [InlineData(PlayerFile.Shop, true)]
    public void A_process_killed_while_saving_always_leaves_a_readable_file_and_at_most_one_stray_temporary(PlayerFile file, bool queued)
    {
        var folder = Directory.CreateTempSubdirectory("orchard-kill-").FullName;
        try
        {
            // The stress tool runs a thousand of these; a few here keep the guarantee in every build.
            var problems = KillRun.Kill(file, folder, kills: 12, seed: 11, out var maxStray, queued);

            Assert.Empty(problems);
            Assert.InRange(maxStray, 0, 1);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

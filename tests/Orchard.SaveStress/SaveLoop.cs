using Orchard.Runtime;

namespace Orchard.SaveStress;

/// <summary>
/// Starts as the game does (clearing what earlier kills left) and then saves one file as fast as it can; with
/// <c>queued</c>, through the writer the game's hosts flush the player's files with, beside the frame.
/// </summary>
public static class SaveLoop
{
    public static int Run(PlayerFile file, string folder, bool queued)
    {
        var log = new Log();
        AtomicFile.RemoveStaleTemporaries(folder, log);
        using var writer = queued ? new OrderedFileWriter(log) : null;
        var (world, manager, shop) = PlayerFiles.Start(folder, log, writer);
        var announced = false;
        for (var round = 1; ; round++)
        {
            switch (file)
            {
                case PlayerFile.Save:
                    manager.Score = round;
                    manager.Version = new string('v', round % 300);
                    Orchard.Game.SaveSystem.SaveGameState(manager);
                    break;
                case PlayerFile.Preferences:
                    world.Preferences.SetInt("Counter", round);
                    world.Preferences.SetString("PlayerName", new string('n', round % 300));
                    world.Preferences.Flush();
                    break;
                case PlayerFile.Shop:
                    shop.UnlockItem("hat_cap");
                    break;
            }

            if (!announced)
            {
                // Announced once the first save is on disk, so that every kill finds a file to check.
                writer?.WaitForAll();
                Console.WriteLine("saving");
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}

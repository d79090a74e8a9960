using Orchard.Game;
using Orchard.Runtime;

// Saves progress in a tight loop into the folder given, so a test can kill this process mid-write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Orchard.SaveStress DATA_DIR");
    return 2;
}

var world = new World(new WorldOptions { DataPath = args[0] });
var manager = world.Spawn(new Entity("GameManager")).Add(new GameManager());
var announced = false;
while (true)
{
    manager.Score++;
    manager.Version = new string('v', manager.Score % 300);
    SaveSystem.SaveGameState(manager);
    if (!announced)
    {
        Console.WriteLine("saving");
        Console.Out.Flush();
        announced = true;
    }
}

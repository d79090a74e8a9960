using Orchard.FrameBench;

// Window benchmarks, run under a display (xvfb-run -a -s "-screen 0 1280x1024x24"):
//   frame    the game's frame against a bare Raylib-cs loop drawing the same meshes and interface, and allocations
//            per frame; a second argument names a folder for the last round's two pictures
//   interface the interface's cost on the win card with the fortune wheel and in play; a second argument names a
//            folder for the two pictures measured
//   grass    the game's frame with 20,000 grass blades against the same scene without grass, and against the bare
//            loop drawing the same blades instanced; a second argument names a folder for the two pictures
//   seasons  for each season, the frame as played against the same frame without its air and without its sky haze
//   startup  process start to first frame shown, the game started as a player starts it against a bare Raylib-cs
//            program; further arguments name builds of the game to start instead (a published one, say), interleaved
//   hitches  the longest frame across each level change and the 99th-percentile frame over a minute of play,
//            beside the bare loop drawing the same frame, run with the game's ahead-of-time Release libraries
//   memory   resident memory after a minute of play in a window against a bare loop drawing the same frame (each
//            in its own process), then over 1,000 levels headless; a second argument names another build of the game
//   levels   whole levels headless, level changes included: a fresh process and a warm one, then where a warm
//            run's time goes; further arguments name builds of the game to compare, interleaved (no display needed)
// With no argument all three run. Every comparison interleaves its variants and reports medians.
var mode = args.Length > 0 ? args[0] : "all";
switch (mode)
{
    case StartupBench.BareChildArgument:
        return StartupBench.RunBareChild();
    case StartupBench.BareTitleChildArgument:
        return StartupBench.RunBareTitleChild();
    case HitchBench.ChildArgument:
        return HitchBench.RunChild();
    case MemoryBench.BareChildArgument:
        return MemoryBench.RunBareChild();
    case "memory":
        return MemoryBench.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
    case "frame":
        return WindowBench.Frame(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
    case "interface":
        return InterfaceBench.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
    case "grass":
        return WindowBench.Grass(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
    case "seasons":
        return WindowBench.Seasons();
    case "hitches":
        return HitchBench.Run();
    case "levels":
        return LevelsBench.Run([.. args[1..].Select(Path.GetFullPath)]);
    case "startup":
        return StartupBench.Run([.. args[1..].Select(Path.GetFullPath)]);
    case "all":
        var failed = WindowBench.Frame() | WindowBench.Grass() | StartupBench.Run([]);
        return failed;
    default:
        Console.Error.WriteLine("usage: Orchard.FrameBench [frame|interface|grass|seasons|startup|hitches|memory|levels|all]");
        return 2;
}

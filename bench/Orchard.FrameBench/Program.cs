using Orchard.FrameBench;

// Window benchmarks, run under a display (xvfb-run -a -s "-screen 0 1280x1024x24"):
//   frame    the game's frame against a bare Raylib-cs loop drawing the same meshes and interface, and allocations
//            per frame; a second argument names a folder for the last round's two pictures
//   interface the interface's cost on the win card with the fortune wheel and in play; a second argument names a
//            folder for the two pictures measured
//   grass    the game's frame with 20,000 grass blades against the same scene without grass
//   seasons  for each season, the frame as played against the same frame without its air and without its sky haze
//   startup  process start to first frame shown, the game against a bare Raylib-cs program; a second argument
//            names another build of the game to start (a published one, say)
// With no argument all three run. Every comparison interleaves its variants and reports medians.
var mode = args.Length > 0 ? args[0] : "all";
switch (mode)
{
    case StartupBench.BareChildArgument:
        return StartupBench.RunBareChild();
    case "frame":
        return WindowBench.Frame(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
    case "interface":
        return InterfaceBench.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
    case "grass":
        return WindowBench.Grass();
    case "seasons":
        return WindowBench.Seasons();
    case "startup":
        return StartupBench.Run(args.Length > 1 ? Path.GetFullPath(args[1]) : null);
    case "all":
        var failed = WindowBench.Frame() | WindowBench.Grass() | StartupBench.Run();
        return failed;
    default:
        Console.Error.WriteLine("usage: Orchard.FrameBench [frame|interface|grass|seasons|startup|all]");
        return 2;
}

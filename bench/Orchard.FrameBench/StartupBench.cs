using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Orchard.Desktop.Hosting;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Game;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.FrameBench;

/// <summary>
/// Process start to first frame shown: the game started as a player starts it (its Release build, no arguments, its
/// folders found through XDG_DATA_HOME, XDG_STATE_HOME and XDG_CACHE_HOME, its own for each build), against a bare
/// Raylib-cs program that opens the same window and shows one cleared frame, and one that shows the game's first
/// picture, the title, with raylib alone. Once the game has logged its first frame it is asked to stop as Ctrl+C asks, so it quits
/// through its normal path and keeps its start-up profile. Runs are interleaved, the order turned every round; both
/// sides measure with the same clock from the process's start.
/// </summary>
internal static partial class StartupBench
{
    public const string BareChildArgument = "--bare-first-frame";
    public const string BareTitleChildArgument = "--bare-title-frame";
    private const int Rounds = 9;
    private const int SignalInterrupt = 2;

    /// <summary>Compares <paramref name="executables"/> (by default the Release build of the program) with the bare program.</summary>
    public static int Run(IReadOnlyList<string> executables)
    {
        var games = executables.Count > 0 ? executables : GameExecutable() is { } own ? [own] : [];
        if (games.Count == 0)
        {
            Console.Error.WriteLine("startup: build src/Orchard.Desktop in Release first (the benchmark's build does that).");
            return 1;
        }

        if (GameExecutable() is not { } built)
        {
            Console.Error.WriteLine("startup: build src/Orchard.Desktop in Release first (the bare programs run with its libraries).");
            return 1;
        }

        var homes = games.Select(_ => Directory.CreateTempSubdirectory("orchard-start-").FullName).ToArray();
        var anchors = AnchorFolder(built);
        try
        {
            // One untimed run of each warms the file cache and the driver's shader cache, as any second start finds
            // them, and leaves the game its start-up profile.
            var bare = Path.Combine(anchors, Path.GetFileName(Environment.ProcessPath!));
            var variants = new List<Func<double>> { () => BareChild(bare, BareChildArgument), () => BareChild(bare, BareTitleChildArgument) };
            for (var g = 0; g < games.Count; g++)
            {
                var (exe, home) = (games[g], homes[g]);
                variants.Add(() => Game(exe, home));
            }

            var times = variants.Select(_ => new double[Rounds]).ToArray();
            foreach (var v in variants)
            {
                v();
            }

            for (var r = 0; r < Rounds; r++)
            {
                for (var k = 0; k < variants.Count; k++)
                {
                    var v = (k + r) % variants.Count;
                    times[v][r] = variants[v]();
                }
            }

            Console.WriteLine($"== start to first frame, {Rounds} interleaved rounds (the clock starts with the process)");
            Console.WriteLine($"bare Raylib-cs program  median {Paired.Median(times[0]),6:F0} ms  ({List(times[0])})");
            Console.WriteLine($"bare, the same picture  median {Paired.Median(times[1]),6:F0} ms  ({List(times[1])})");
            Console.WriteLine($"  bare with the picture / bare: {Paired.Median(times[1]) / Paired.Median(times[0]):F3} (ratio of medians), " +
                $"{Paired.Median([.. times[1].Select((t, i) => t / times[0][i])]):F3} (median of the rounds' ratios): what the picture itself costs here");
            for (var g = 0; g < games.Count; g++)
            {
                var ours = times[g + 2];
                var ratios = ours.Select((t, i) => t / times[0][i]).ToArray();
                Console.WriteLine($"game {games[g]}");
                Console.WriteLine($"                        median {Paired.Median(ours),6:F0} ms  ({List(ours)})");
                Console.WriteLine($"  game / bare: {Paired.Median(ours) / Paired.Median(times[0]):F3} (ratio of medians), {Paired.Median(ratios):F3} (median of the rounds' ratios)");
                Console.WriteLine($"  game / bare with the same picture: {Paired.Median(ours) / Paired.Median(times[1]):F3} (ratio of medians), " +
                    $"{Paired.Median([.. ours.Select((t, i) => t / times[1][i])]):F3} (median of the rounds' ratios)");
            }

            Console.WriteLine("(the bare programs are this benchmark's own code, JIT-compiled, run with the game's libraries as its Release build");
            Console.WriteLine(" compiled them ahead of time, so the world the title shows costs them what it costs the game; the game runs as built,");
            Console.WriteLine(" with the start-up profile its last run left in its cache folder)");
            return 0;
        }
        finally
        {
            foreach (var home in homes.Append(anchors))
            {
                Directory.Delete(home, recursive: true);
            }
        }
    }

    /// <summary>A folder holding the game's build as it is, with this benchmark's own program beside it.</summary>
    internal static string AnchorFolder(string gameExecutable)
    {
        var folder = Directory.CreateTempSubdirectory("orchard-start-bare-").FullName;
        Copy(new DirectoryInfo(Path.GetDirectoryName(gameExecutable)!), folder);
        var bench = Path.GetFileNameWithoutExtension(Environment.ProcessPath!);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, bench + "*"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        }

        return folder;

        static void Copy(DirectoryInfo from, string to)
        {
            foreach (var file in from.GetFiles())
            {
                file.CopyTo(Path.Combine(to, file.Name));
            }

            foreach (var sub in from.GetDirectories())
            {
                Copy(sub, Directory.CreateDirectory(Path.Combine(to, sub.Name)).FullName);
            }
        }
    }

    /// <summary>
    /// The bare program: the game's window flags and size, one cleared frame, its time printed. It sets no frame
    /// cap: with one, raylib sleeps out the rest of a 60 Hz frame after showing so quick a first frame, which the
    /// game's first frame, longer than that, never does.
    /// </summary>
    public static int RunBareChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowPicture.Flags);
        Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(ProcessClock.FirstFrameShown());
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// A bare program that shows the game's first picture, the title, the way raylib alone would: the world built and
    /// played up to its title and the font rasterised on other threads while the window opens, as the game does, then
    /// the same meshes, shadows, instanced grass and interface drawn with raylib's default shader and its own shapes
    /// into a render texture of the picture's size (<see cref="BareScene"/>, the frame benchmark's anchor), and the
    /// same copy to the window. What it costs beyond the cleared frame is what showing this picture costs here.
    /// </summary>
    public static int RunBareTitleChild()
    {
        var world = Task.Run(() =>
        {
            var built = GameStart.CreateWorld(new WorldOptions { Seed = 7 }, autoplay: false);
            OpeningFrames.Play(built, new FrameFeed(7));
            return built;
        });
        var font = Task.Run(() => FontAtlas.Rasterize(TextFont.AtlasSize));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowPicture.Flags);
        Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "bare title");
        var viewport = PortraitViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowHost.Supersample);
        var target = WindowPicture.CreateTarget(viewport);
        var title = world.GetAwaiter().GetResult();
        title.Screen.Width = viewport.PictureWidth;
        title.Screen.Height = viewport.PictureHeight;
        using (var resources = new FrameRenderer(new Log(), font.GetAwaiter().GetResult()))
        using (var bare = new BareScene(resources.Resources, resources.Interface))
        {
            // The title's icons, which raylib alone would have as pictures of its own, are drawn as the game draws them.
            resources.Interface.Prepare(title);
            bare.Capture(title, viewport.PictureHeight);
            bare.Frame(target, viewport);
            Console.WriteLine(ProcessClock.FirstFrameShown());
        }

        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    private static double BareChild(string exe, string argument)
    {
        var output = RunChild(exe, [argument]);
        return Parse(output) ?? throw new InvalidOperationException("The bare program printed no first-frame line:\n" + output);
    }

    /// <summary>Starts <paramref name="exe"/> with no arguments and its data under <paramref name="home"/>; stops it once its first frame is logged.</summary>
    private static double Game(string exe, string home)
    {
        var logFile = Path.Combine(home, "orchard", "orchard.log");
        if (File.Exists(logFile))
        {
            File.Delete(logFile);
        }

        using var child = StartChild(exe, [], out var output, new Dictionary<string, string> { ["XDG_DATA_HOME"] = home, ["XDG_STATE_HOME"] = home, ["XDG_CACHE_HOME"] = home });
        double? shown = null;
        var waited = Stopwatch.StartNew();
        while (shown is null && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(5);
            shown = Parse(ReadShared(logFile));
        }

        if (!child.HasExited)
        {
            _ = Interrupt(child.Id, SignalInterrupt);
            if (!child.WaitForExit(10_000))
            {
                child.Kill();
            }
        }

        child.WaitForExit();
        return shown ?? throw new InvalidOperationException("The game logged no first-frame line:\n" + output.Result + ReadShared(logFile));
    }

    // The game still writes its log while it is read.
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }

    internal static string RunChild(string exe, string[] arguments) => RunChild(exe, arguments, out _);

    /// <summary>Runs <paramref name="exe"/> to its end; its standard output and error together.</summary>
    internal static string RunChild(string exe, string[] arguments, out int exitCode)
    {
        using var child = StartChild(exe, arguments, out var output);
        child.WaitForExit();
        exitCode = child.ExitCode;
        return output.Result;
    }

    /// <summary>Starts <paramref name="exe"/>; <paramref name="output"/> completes with its standard output and error once it ends.</summary>
    internal static Process StartChild(string exe, IEnumerable<string> arguments, out Task<string> output, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        var child = Process.Start(info)!;
        output = Both(child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
        return child;

        static async Task<string> Both(Task<string> stdout, Task<string> stderr) => await stdout + await stderr;
    }

    private static double? Parse(string text)
    {
        var m = FirstFrame().Match(text);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The Release build of the game next to this benchmark's build tree.</summary>
    internal static string? GameExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orchard.slnx")))
            {
                var exe = Path.Combine(dir.FullName, "src", "Orchard.Desktop", "bin", "Release", "net10.0", "Orchard.Desktop");
                return File.Exists(exe) ? exe : null;
            }
        }

        return null;
    }

    [GeneratedRegex(@"First frame shown (\d+) ms after start")]
    private static partial Regex FirstFrame();

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Interrupt(int pid, int signal);

    private static string List(double[] values) => string.Join(", ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));
}

using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchard.Runtime;

namespace Orchard.Desktop.Platform;

/// <summary>
/// Counts presses of the left mouse button as the window system reports them. raylib keeps only the button's
/// state at each event poll, so a press and its release that arrive in one poll (a fast click, a touchpad tap)
/// never show as down. Its window library's button callback sees both: this puts a counting callback in front of
/// raylib's own, which still gets every event.
/// </summary>
/// <remarks>
/// That library is built into raylib's native file without exported names. On Linux the file keeps its full
/// symbol table, so the functions are found there and checked against an exported neighbour before use; elsewhere
/// (or if any check fails) nothing is installed and clicks are read from the polled state alone.
/// </remarks>
internal static unsafe class FastClicks
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static int presses;

    public static bool Installed { get; private set; }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakePresses()
    {
        var count = presses;
        presses = 0;
        return count;
    }

    /// <summary>
    /// Finds the window library's functions in the loaded raylib file. Reading its symbol table takes a while and
    /// makes no raylib call, so it may run on any thread once raylib is loaded, while the window opens.
    /// </summary>
    public static Lookup Locate()
    {
        if (!OperatingSystem.IsLinux() || !TryFindLibrary(out var path, out var loadBase))
        {
            return Lookup.Failed("Fast clicks are read from the polled button state.");
        }

        try
        {
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols.Count != 4
                || !NativeLibrary.TryLoad(path, out var library)
                || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported)
                || exported != loadBase + (nint)symbols["GetWindowHandle"])
            {
                return Lookup.Failed("Fast clicks are read from the polled button state: the window library was not found in " + path);
            }

            return new Lookup(
                loadBase + (nint)symbols["glfwGetCurrentContext"],
                loadBase + (nint)symbols["glfwSetMouseButtonCallback"],
                loadBase + (nint)symbols["glfwSetKeyCallback"],
                null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return Lookup.Failed("Fast clicks are read from the polled button state: " + e.Message);
        }
    }

    /// <summary>Call once the window is open, on its thread. False, after a log line, where it cannot be done.</summary>
    public static bool Install(Log log) => Installed || Install(log, Locate());

    /// <summary>As <see cref="Install(Log)"/>, with the functions <see cref="Locate"/> found beforehand.</summary>
    public static bool Install(Log log, Lookup found)
    {
        if (Installed)
        {
            return true;
        }

        if (found.Problem is { } problem)
        {
            log.Info(problem);
            return false;
        }

        var currentContext = (delegate* unmanaged[Cdecl]<nint>)found.CurrentContext;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            found.SetMouseButtonCallback;
        var window = currentContext();
        if (window == 0)
        {
            log.Info("Fast clicks are read from the polled button state: no window is current.");
            return false;
        }

        previous = setCallback(window, &OnButton);
        Installed = true;
        log.Info("Clicks are counted from the window system's button events.");
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press)
        {
            presses++;
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }

    /// <summary>The loaded raylib file and the address its first byte is mapped at, from the process's own map.</summary>
    private static bool TryFindLibrary(out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || !Path.GetFileName(fields[5]).StartsWith("libraylib.so", StringComparison.Ordinal)
                || !long.TryParse(fields[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var offset) || offset != 0)
            {
                continue;
            }

            var start = fields[0].AsSpan(0, fields[0].IndexOf('-', StringComparison.Ordinal));
            if (long.TryParse(start, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var address))
            {
                path = fields[5];
                loadBase = (nint)address;
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads chosen names from a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        private const int SectionSymbols = 2;
        private const int SymbolSize = 24;
        private const int SymbolFunction = 2;

        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var file = File.ReadAllBytes(path);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
            {
                return found;
            }

            var span = file.AsSpan();
            var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            for (var i = 0; i < sectionCount; i++)
            {
                var header = span.Slice(sectionsAt + (i * sectionSize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbols)
                {
                    continue;
                }

                var symbols = span.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])));
                var namesHeader = span.Slice(sectionsAt + (checked((int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..])) * sectionSize), 64);
                var strings = span.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(namesHeader[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(namesHeader[0x20..])));
                for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
                {
                    var symbol = symbols.Slice(at, SymbolSize);
                    if ((symbol[4] & 0xF) != SymbolFunction)
                    {
                        continue;
                    }

                    var name = strings[checked((int)BinaryPrimitives.ReadUInt32LittleEndian(symbol))..];
                    name = name[..name.IndexOf((byte)0)];
                    foreach (var wanted in names)
                    {
                        if (name.Length == wanted.Length && System.Text.Encoding.ASCII.GetString(name) == wanted)
                        {
                            found[wanted] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                        }
                    }
                }
            }

            return found;
        }
    }

    /// <summary>The window library's functions in memory, or why they could not be used.</summary>
    internal readonly record struct Lookup(nint CurrentContext, nint SetMouseButtonCallback, nint SetKeyCallback, string? Problem)
    {
        public static Lookup Failed(string problem) => new(0, 0, 0, problem);
    }
}

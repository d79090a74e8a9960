/*
 * Matches the arguments by count and literal words, and turns the chosen run's result into the
 * exit code. Kind names are parsed without regard to case, so both "save" as typed by hand and
 * "Save" as KillRun passes it are accepted. An unknown kind or a malformed count throws instead of
 * reaching Usage, which handles only argument shapes that no pattern matches. The loop commands
 * don't return by themselves: SaveLoop saves until its process is ended.
 */
using Orchard.SaveStress;

// Stress runs for the player's files. "loop" is the child that the kill runs (and the kill test) end mid-write.
return args switch
{
    ["loop", var kind, var folder] => SaveLoop.Run(Enum.Parse<PlayerFile>(kind, ignoreCase: true), folder, queued: false),
    ["loop", var kind, var folder, "queued"] => SaveLoop.Run(Enum.Parse<PlayerFile>(kind, ignoreCase: true), folder, queued: true),
    ["kills", var count] => KillRun.Run(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture)),
    ["damaged", var kind, var count] => DamagedFiles.Run(Enum.Parse<PlayerFile>(kind, ignoreCase: true), int.Parse(count, System.Globalization.CultureInfo.InvariantCulture)),
    ["banner"] => HostileBanner.Run(),
    ["copies", var count] => TwoCopies.Run(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture)),
    ["links"] => LinkedFolder.Run(),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: Orchard.SaveStress loop save|preferences|shop DATA_DIR [queued]   save one file in a tight loop (to be
                                                                          killed), with queued through the background writer
               Orchard.SaveStress kills N                               N kills during saves of each of the three files,
                                                                        written at once and queued
               Orchard.SaveStress damaged save|preferences|shop N       load N damaged copies of a good file
               Orchard.SaveStress banner                                hostile banner addresses against a local server
               Orchard.SaveStress copies N                              two copies of the program on one folder, N times
               Orchard.SaveStress links                                 the program on a data folder of links only
        """);
    // Differs from the 1 that runs such as KillRun return for problems found, so a caller can tell
    // a mistyped command from a failed check.
    return 2;
}

using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Writes, reads and deletes <c>controller.state</c>, the player's progress in the MS-NRBF layout that
/// earlier builds wrote (one PlayerData class record). Reading uses the platform's safe decoder.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "controller.state";

    /// <summary>A save is under 300 bytes; anything far larger is not ours and is not decoded.</summary>
    public const int MaxFileBytes = 4096;

    private const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string RecordName = nameof(PlayerData);
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int VersionStringId = 3;

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte PrimitiveInt32 = 8;

    /// <summary>The reason <see cref="Decode"/> gives for a sound stream that simply holds something else.</summary>
    public const string NotPlayerDataProblem = "the stored object is not a PlayerData record";

    /// <summary>The save path of <paramref name="world"/>, or null when the world keeps no files.</summary>
    public static string? SavePath(World world) =>
        world.DataPath is null ? null : world.DataPath + "/" + FileName;

    /// <summary>The save file of <paramref name="world"/>, not yet read; null when the world keeps no files.</summary>
    internal static PlayerFile? SaveFile(World world) =>
        SavePath(world) is { } path ? new PlayerFile(path, MaxFileBytes, "save file", world.Log, world.DataReadOnly, world.FileWriter) : null;

    /// <summary>
    /// Writes the manager's counters. Replaces the file atomically: a failed save keeps the old file, and a save that
    /// could not be read is never written over.
    /// </summary>
    public static void SaveGameState(GameManager gameManager) => Write(gameManager);

    /// <summary>
    /// Writes the manager's progress (<see cref="GameManager.Progress"/>) to its save file, under the rule that keeps every player file; false, with a
    /// log line, when nothing was written.
    /// </summary>
    internal static bool Write(GameManager gameManager)
    {
        var log = gameManager.World.Log;
        if (gameManager.SaveFile is not { ReadOnly: false } file)
        {
            log.Info("The data folder cannot be written: progress is not saved.");
            return false;
        }

        try
        {
            if (file.Write(Encode(gameManager.Progress())))
            {
                return true;
            }

            log.Warning("Progress not saved: the save file that could not be read is kept as it is.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error(e, "Could not save game state to " + file.Path);
        }

        return false;
    }

    /// <summary>Reads the save of the world this thread runs.</summary>
    public static PlayerData? LoadGameState() => LoadGameState(CurrentWorld());

    public static PlayerData? LoadGameState(World world) => LoadGameState(world, out _);

    /// <summary>The stored record, or null; <paramref name="state"/> tells a missing file from a damaged or unreadable one.</summary>
    public static PlayerData? LoadGameState(World world, out PlayerFileState state)
    {
        var file = SaveFile(world);
        var data = LoadGameState(file, world.Log, world.App.Version);
        state = file?.State ?? PlayerFileState.Missing;
        return data;
    }

    /// <summary>
    /// The record stored in <paramref name="file"/> (null: the world keeps no files), or null; afterwards the file
    /// knows whether it may be written over: a file holding no record is damaged, and one that a version newer than
    /// <paramref name="thisVersion"/> wrote, or that holds members this one does not know, is copied aside before it
    /// is rewritten.
    /// </summary>
    internal static PlayerData? LoadGameState(PlayerFile? file, Log log, string? thisVersion)
    {
        if (file is null)
        {
            log.Info("Save file not found in (no data folder)");
            return null;
        }

        var bytes = file.Read(out var problem);
        switch (file.State)
        {
            case PlayerFileState.Missing:
                log.Info("Save file not found in " + Path.GetFullPath(file.Path));
                return null;
            case PlayerFileState.Unreadable:
                log.Error($"Save file {file.Path} could not be read: {problem}");
                return null;
        }

        string? beyond = null;
        var data = bytes is null ? null : Decode(bytes, out problem, out beyond, thisVersion);
        if (beyond is not null)
        {
            file.MarkBeyondThisVersion(beyond);
        }

        if (data is null)
        {
            file.MarkDamaged();
            // Another kind of record is quietly no record; only content that cannot be read is worth a line.
            if (problem != NotPlayerDataProblem)
            {
                log.Warning($"Save file {file.Path} holds no saved progress: {problem}");
            }
        }

        return data;
    }

    /// <summary>Removes the save of the world this thread runs. Failures are logged, never raised.</summary>
    public static void Delete() => Delete(CurrentWorld());

    public static void Delete(World world)
    {
        var path = SavePath(world);
        if (path is null || !File.Exists(path))
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error(e, "Could not delete save file " + path);
        }
    }

    /// <summary>The exact bytes of a save holding <paramref name="data"/>.</summary>
    public static byte[] Encode(PlayerData data)
    {
        using var buffer = new MemoryStream(256);
        // BinaryWriter writes strings as a 7-bit length prefix and UTF-8 bytes: MS-NRBF's LengthPrefixedString.
        using (var writer = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(RootId);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);

            writer.Write(BinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(LibraryName);

            writer.Write(ClassWithMembersAndTypes);
            writer.Write(RootId);
            writer.Write(RecordName);
            writer.Write(4);
            writer.Write("_score");
            writer.Write("_version");
            writer.Write("_level");
            writer.Write("_coins");
            writer.Write(BinaryTypePrimitive);
            writer.Write(BinaryTypeString);
            writer.Write(BinaryTypePrimitive);
            writer.Write(BinaryTypePrimitive);
            writer.Write(PrimitiveInt32);
            writer.Write(PrimitiveInt32);
            writer.Write(PrimitiveInt32);
            writer.Write(LibraryId);

            writer.Write(data._score);
            if (data._version is null)
            {
                writer.Write(ObjectNull);
            }
            else
            {
                writer.Write(BinaryObjectString);
                writer.Write(VersionStringId);
                writer.Write(data._version);
            }

            writer.Write(data._level);
            writer.Write(data._coins);
            writer.Write(MessageEnd);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// The record in <paramref name="bytes"/>, or null with the reason in <paramref name="problem"/>. Any MS-NRBF
    /// stream whose root is a PlayerData class record with the four members of the right types is accepted.
    /// </summary>
    public static PlayerData? Decode(byte[] bytes, out string problem) => Decode(bytes, out problem, out _, thisVersion: null);

    // As the public Decode; beyond tells what of the record a save written by this version would lose, or is null.
    private static PlayerData? Decode(byte[] bytes, out string problem, out string? beyond, string? thisVersion)
    {
        beyond = null;
        if (bytes.Length > MaxFileBytes)
        {
            problem = "too large";
            return null;
        }

        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (NrbfDecoder.Decode(stream) is not ClassRecord { TypeName.FullName: RecordName } record)
            {
                return Fail(NotPlayerDataProblem, out problem);
            }

            var data = ReadMembers(record, out problem);
            beyond = data is null ? null : BeyondThisVersion(record, data._version, thisVersion);
            return data;
        }
        catch (Exception e) when (IsDecoderFailure(e))
        {
            return Fail($"{e.GetType().Name}: {e.Message}", out problem);
        }
    }

    private static PlayerData? ReadMembers(ClassRecord record, out string problem)
    {
        if (!IsInt(record, "_score", out var score) || !IsInt(record, "_level", out var level) || !IsInt(record, "_coins", out var coins))
        {
            return Fail("a PlayerData counter is missing or not a 32-bit integer", out problem);
        }

        if (!record.HasMember("_version") || record.GetRawValue("_version") is not (null or string))
        {
            return Fail("the PlayerData version is missing or not text", out problem);
        }

        problem = "";
        return new PlayerData(score, (string?)record.GetRawValue("_version"), level, coins);
    }

    // Members a newer version added, and a version text newer than this one's: what rewriting the record would lose.
    private static string? BeyondThisVersion(ClassRecord record, string? savedVersion, string? thisVersion)
    {
        var unknown = record.MemberNames.Where(name => name is not ("_score" or "_version" or "_level" or "_coins")).ToList();
        var newer = Version.TryParse(savedVersion, out var saved) && Version.TryParse(thisVersion, out var own) && saved > own;
        return (unknown.Count, newer) switch
        {
            (0, false) => null,
            (0, true) => $"it was written by version {savedVersion}",
            (_, false) => "the members " + string.Join(", ", unknown),
            _ => $"it was written by version {savedVersion}, with the members {string.Join(", ", unknown)}",
        };
    }

    private static bool IsInt(ClassRecord record, string member, out int value)
    {
        if (record.HasMember(member) && record.GetRawValue(member) is int v)
        {
            value = v;
            return true;
        }

        value = 0;
        return false;
    }

    private static PlayerData? Fail(string reason, out string problem)
    {
        problem = reason;
        return null;
    }

    private static bool IsDecoderFailure(Exception e) =>
        e is SerializationException or NotSupportedException or DecoderFallbackException or IOException
            or InvalidCastException or KeyNotFoundException or InvalidOperationException or ArgumentException
            or OverflowException;

    private static World CurrentWorld() =>
        World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
}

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

    /// <summary>Writes the manager's counters. Replaces the file atomically: a failed save keeps the old file.</summary>
    public static void SaveGameState(GameManager gameManager)
    {
        var world = gameManager.World;
        var path = SavePath(world);
        if (path is null || world.DataReadOnly)
        {
            world.Log.Info("The data folder cannot be written: progress is not saved.");
            return;
        }

        var bytes = Encode(new PlayerData(gameManager));
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, world.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error(e, "Could not save game state to " + path);
        }
    }

    /// <summary>Reads the save of the world this thread runs.</summary>
    public static PlayerData? LoadGameState() => LoadGameState(CurrentWorld());

    public static PlayerData? LoadGameState(World world) => LoadGameState(world, out _);

    /// <summary>The stored record, or null; <paramref name="state"/> tells a missing file from a damaged or unreadable one.</summary>
    public static PlayerData? LoadGameState(World world, out SaveFileState state)
    {
        var path = SavePath(world);
        var file = path is null ? default : DataFile.Read(path, MaxFileBytes);
        switch (file.Status)
        {
            case DataFileStatus.Missing:
                state = SaveFileState.Missing;
                world.Log.Info("Save file not found in " + (path is null ? "(no data folder)" : Path.GetFullPath(path)));
                return null;
            case DataFileStatus.Unreadable:
                state = SaveFileState.Unreadable;
                world.Log.Error($"Save file {path} could not be read: {file.Problem}");
                return null;
            case DataFileStatus.TooLarge:
                state = SaveFileState.Damaged;
                world.Log.Warning($"Save file {path} is {file.Problem}; it holds no saved progress.");
                return null;
        }

        var data = Decode(file.Bytes, out var problem);
        state = data is null ? SaveFileState.Damaged : SaveFileState.Read;
        // Another kind of record is quietly no record; only content that cannot be read is worth a line.
        if (data is null && problem != NotPlayerDataProblem)
        {
            world.Log.Warning($"Save file {path} holds no saved progress: {problem}");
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
    public static PlayerData? Decode(byte[] bytes, out string problem)
    {
        if (bytes.Length > MaxFileBytes)
        {
            problem = "too large";
            return null;
        }

        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return NrbfDecoder.Decode(stream) is ClassRecord { TypeName.FullName: RecordName } record
                ? ReadMembers(record, out problem)
                : Fail(NotPlayerDataProblem, out problem);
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

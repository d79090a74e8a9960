/*
 * Pins the byte layout that SaveSystem writes for a PlayerData record, and what reading, saving
 * and deleting do when the file is missing, damaged, foreign or newer. The layout tests compare
 * Encode with bytes spelled out by hand, so writer and expectation share no code. The decoding
 * tests feed Decode with its own output, with altered copies of it, or with bytes from
 * ForeignSaves. The remaining tests go through a GameFixture, whose SavePath is a real file, and
 * check both the disk and the logged lines.
 */
using System.Text;

namespace Orchard.Game.Tests;

public sealed class SaveFileTests
{
    /// <summary>
    /// Its 70 characters are the 46 (hexadecimal) that precedes it in FixedPrefix. Changing this
    /// text means changing that length byte too, along with the 154 and 176 asserted below and the
    /// slice positions in the long version test.
    /// </summary>
    private const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The 154 bytes every save starts with, spelled out record by record.</summary>
    private static readonly byte[] FixedPrefix =
    [
        .. Hex("00 01000000 FFFFFFFF 01000000 00000000"),
        .. Hex("0C 02000000 46"), .. Ascii(Library),
        .. Hex("05 01000000 0A"), .. Ascii("PlayerData"), .. Hex("04000000"),
        .. Hex("06"), .. Ascii("_score"), .. Hex("08"), .. Ascii("_version"),
        .. Hex("06"), .. Ascii("_level"), .. Hex("06"), .. Ascii("_coins"),
        .. Hex("00 01 00 00 08 08 08 02000000"),
    ];

    [Fact]
    public void A_save_of_version_1_0_is_the_176_bytes_of_the_layout()
    {
        // After the prefix come 22 bytes: four for the score, nine for the version (marker,
        // four-byte id, length, three characters), four for the level, four for the coins and the
        // closing 0B. 154 + 22 gives the 176.
        byte[] expected = [.. FixedPrefix, .. Hex("00000000 06 03000000 03"), .. Ascii("1.0"), .. Hex("02000000 00000000 0B")];

        var bytes = SaveSystem.Encode(new PlayerData(0, "1.0", 2, 0));

        // Checking the hand-written prefix first tells a slip in the expectation apart from a
        // change in the encoder.
        Assert.Equal(154, FixedPrefix.Length);
        Assert.Equal(176, bytes.Length);
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void A_long_version_gets_a_two_byte_length_and_an_absent_one_the_null_record()
    {
        // 200 does not fit in the seven bits a length byte carries. Its low seven bits, 48
        // hexadecimal, are stored with the continuation bit as C8, and the rest follows as 01.
        var longVersion = new string('v', 200);
        var withLong = SaveSystem.Encode(new PlayerData(1, longVersion, 2, 3));
        var withNull = SaveSystem.Encode(new PlayerData(1, null, 2, 3));

        // The slice starts at 158, past the 154-byte prefix and the four-byte score. Marker, id
        // and two length bytes take seven bytes, so the text runs from 165 to 365.
        Assert.Equal(Hex("06 03000000 C8 01"), withLong[158..165]);
        Assert.Equal(Ascii(longVersion), withLong[165..365]);
        Assert.Equal([.. FixedPrefix, .. Hex("01000000 0A 02000000 03000000 0B")], withNull);
    }

    /// <summary>
    /// Covers the ends of the integer range, negative values, and a null version next to an empty
    /// one, which must not be confused. The 150 accented letters take 300 bytes in UTF-8, so a
    /// length counted in characters would fail here.
    /// </summary>
    public static TheoryData<int, string?, int, int> RoundTrips => new()
    {
        { 0, "1.0", 2, 0 },
        { 12345, null, 41, 999 },
        { int.MaxValue, new string('é', 150), 0, int.MaxValue },
        { -5, "", -1, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void What_is_encoded_decodes_to_the_same_values(int score, string? version, int level, int coins)
    {
        var data = SaveSystem.Decode(SaveSystem.Encode(new PlayerData(score, version, level, coins)), out var problem);

        Assert.NotNull(data);
        Assert.Equal("", problem);
        Assert.Equal((score, version, level, coins), (data._score, data._version, data._level, data._coins));
    }

    [Fact]
    public void A_file_from_another_writer_with_other_ids_library_and_member_order_is_read()
    {
        var data = SaveSystem.Decode(ForeignSaves.PlayerData(score: 70, version: "2.3", level: 9, coins: 55), out _);

        Assert.NotNull(data);
        Assert.Equal((70, "2.3", 9, 55), (data._score, data._version, data._level, data._coins));
    }

    /// <summary>
    /// Each entry breaks one thing. The renamed entries keep the length of the name, so the length
    /// bytes stay true and only the name itself can cause the refusal. The oversized entry begins
    /// with a valid save, and the padding alone already equals MaxFileBytes, so the total lies
    /// above it by the length of that save.
    /// </summary>
    public static TheoryData<string, byte[]> NotASave => new()
    {
        { "empty", [] },
        { "text", Ascii("{\"level\": 3}") },
        { "header only", Hex("00 01000000 FFFFFFFF 01000000 00000000") },
        { "no end marker", SaveSystem.Encode(new PlayerData(1, "1.0", 2, 3))[..^1] },
        { "another class", Rename(SaveSystem.Encode(new PlayerData(1, "1.0", 2, 3)), "PlayerData", "PlayerDatb") },
        { "a member renamed", Rename(SaveSystem.Encode(new PlayerData(1, "1.0", 2, 3)), "_coins", "_coinz") },
        { "a counter stored as text", ForeignSaves.PlayerData(1, "1.0", 2, 3, levelAsText: true) },
        { "a bare string as root", [.. Hex("00 01000000 FFFFFFFF 01000000 00000000 06 01000000 03"), .. Ascii("1.0"), .. Hex("0B")] },
        { "oversized", [.. SaveSystem.Encode(new PlayerData(1, "1.0", 2, 3)), .. new byte[SaveSystem.MaxFileBytes]] },
    };

    [Theory]
    [MemberData(nameof(NotASave))]
    public void Content_that_is_not_a_stored_PlayerData_gives_no_record_and_a_reason(string kind, byte[] bytes)
    {
        var data = SaveSystem.Decode(bytes, out var problem);

        Assert.True(data is null, kind);
        Assert.NotEqual("", problem);
    }

    [Fact]
    public void No_truncation_or_single_byte_damage_escapes_as_an_exception()
    {
        // This save is 176 bytes long, since its version is again three characters. Every shorter
        // length must give null, including 175, where only the end marker is gone.
        var good = SaveSystem.Encode(new PlayerData(7, "1.0", 3, 4));
        for (var length = 0; length < good.Length; length++)
        {
            Assert.Null(SaveSystem.Decode(good[..length], out _));
        }

        byte[] replacements = [0x00, 0x01, 0x06, 0x0A, 0x7F, 0x80, 0xC8, 0xFF];
        for (var i = 0; i < good.Length; i++)
        {
            foreach (var b in replacements)
            {
                var damaged = (byte[])good.Clone();
                damaged[i] = b;
                // The result is discarded on purpose: a changed byte inside the score, for
                // instance, still leaves a readable record with another number. The loop only
                // demands that Decode returns instead of throwing.
                _ = SaveSystem.Decode(damaged, out _);
            }
        }
    }

    [Fact]
    public void Loading_reports_a_missing_file_and_a_damaged_one_and_leaves_both_as_they_were()
    {
        using var game = new GameFixture();

        // The missing file is tried first, before the test writes three bytes that stop inside the
        // header. Comparing those bytes afterwards shows that loading neither repairs nor removes
        // a damaged file.
        Assert.Null(SaveSystem.LoadGameState(game.World));
        Assert.Contains("Save file not found in " + Path.GetFullPath(game.SavePath), game.Lines);

        File.WriteAllBytes(game.SavePath, Hex("00 01 02"));
        Assert.Null(SaveSystem.LoadGameState(game.World));
        Assert.Contains(game.LogSink.Entries, e => e.Level == Runtime.LogLevel.Warning && e.Message.Contains(game.SavePath, StringComparison.Ordinal));
        Assert.Equal(Hex("00 01 02"), File.ReadAllBytes(game.SavePath));
    }

    /// <summary>
    /// Decode gives a reason for these same bytes, yet LoadGameState passes none of it on to the
    /// lines, unlike the warning it logs for damaged content.
    /// </summary>
    [Fact]
    public void A_sound_file_holding_another_record_reads_as_no_record_without_a_line()
    {
        using var game = new GameFixture();
        File.WriteAllBytes(game.SavePath, Rename(SaveSystem.Encode(new PlayerData(1, "1.0", 2, 3)), "PlayerData", "PlayerDatb"));

        Assert.Null(SaveSystem.LoadGameState(game.World));
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void A_save_from_a_newer_version_is_copied_aside_once_before_this_version_rewrites_it()
    {
        using var game = new GameFixture();
        var newer = ForeignSaves.FromNewerVersion(score: 30, version: "9.9", level: 7, coins: 15);
        File.WriteAllBytes(game.SavePath, newer);
        var manager = game.StartGame();
        Assert.Equal((30, 7, 15), (manager.Score, manager.Level, manager.Coins));

        // The first save replaces the newer file, so the copy must be taken before it. The second
        // save finds this version's own file, and copying again would overwrite the kept one,
        // which the byte comparison below would catch.
        SaveSystem.SaveGameState(manager);
        manager.Level = 8;
        SaveSystem.SaveGameState(manager);

        Assert.Equal(newer, File.ReadAllBytes(game.SavePath + ".newer"));
        // A file that cannot be decoded falls to the default tuple, whose null version and zeros
        // differ from the expected values, so the assertion fails instead of throwing.
        Assert.Equal((30, "1.0", 8, 15), SaveSystem.Decode(File.ReadAllBytes(game.SavePath), out _) is { } saved ? (saved._score, saved._version, saved._level, saved._coins) : default);
        Assert.Single(game.Lines, l => l == $"The save file {game.SavePath} holds what this version cannot keep (it was written by version 9.9, with the members _stars, _season); it is kept as {game.SavePath}.newer");
    }

    [Fact]
    public void A_save_of_this_version_or_an_older_one_is_rewritten_without_a_copy()
    {
        using var game = new GameFixture();
        File.WriteAllBytes(game.SavePath, SaveSystem.Encode(new PlayerData(1, "0.9", 2, 3)));
        var manager = game.StartGame();

        SaveSystem.SaveGameState(manager);

        Assert.False(File.Exists(game.SavePath + ".newer"));
    }

    [Fact]
    public void Delete_removes_the_file_and_is_silent_without_one()
    {
        using var game = new GameFixture();
        File.WriteAllBytes(game.SavePath, SaveSystem.Encode(new PlayerData(1, "1.0", 2, 3)));

        // The second call meets no file and must neither throw nor log.
        SaveSystem.Delete(game.World);
        SaveSystem.Delete(game.World);

        Assert.False(File.Exists(game.SavePath));
        Assert.Empty(game.Lines);
    }

    [Fact]
    public void A_failed_save_is_logged_not_raised_and_leaves_no_temporary_file()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        // A folder in the file's place makes the final rename fail, whoever runs the test.
        Directory.CreateDirectory(game.SavePath);

        SaveSystem.SaveGameState(manager);

        Assert.True(Directory.Exists(game.SavePath));
        Assert.Empty(Directory.GetFiles(game.DataPath!, "*.tmp"));
        Assert.Contains(game.LogSink.Entries, e => e.Level == Runtime.LogLevel.Error && e.Message.StartsWith("Could not save game state", StringComparison.Ordinal));
    }

    /// <summary>
    /// Spaces only group the digits by field and are dropped before parsing. An odd number of
    /// digits throws.
    /// </summary>
    private static byte[] Hex(string spaced) => Convert.FromHexString(spaced.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>
    /// Encodes as UTF-8, which gives one byte per character for the plain text used here.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Overwrites the first occurrence of one name in a copy and leaves the input untouched. Both
    /// names must have the same byte length, or the length byte before the name no longer matches.
    /// A name that is not found gives index -1, and the copy throws.
    /// </summary>
    private static byte[] Rename(byte[] bytes, string from, string to)
    {
        var at = bytes.AsSpan().IndexOf(Ascii(from));
        var copy = (byte[])bytes.Clone();
        Ascii(to).CopyTo(copy, at);
        return copy;
    }
}

/*
 * Runs the game against hand-written or damaged progress files and checks what is read, what is
 * logged and what is left on disk. A typical test puts content at ProgressPath first, then calls
 * Start, because the file is read during start-up, and then triggers a write with KeepBestStars.
 * Sound supplies one good JSON text, and the damaged and newer variants are made from it by exact
 * text replacement. Results are checked twice where it matters, once through
 * PlayerProgress.Instance and once by decoding the bytes on disk.
 */
using System.Text;
using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.Game.Tests;

/// <summary>"progress.json": written when something is earned, read back at the next start, kept under the rule of every player file.</summary>
public sealed class ProgressFileTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// DataPath belongs to this test's own fixture. Tests that build a LevelKit or a second
    /// GameFixture have to form the path from that game's DataPath instead.
    /// </summary>
    private string ProgressPath => Path.Combine(game.DataPath!, PlayerProgress.FileName);

    /// <summary>
    /// Whatever should be found at start-up must be on disk before this call. The two steps let the
    /// game come up before the instance is taken.
    /// </summary>
    private PlayerProgress Start()
    {
        game.StartGame();
        game.Steps(2);
        return PlayerProgress.Instance!;
    }

    /// <summary>
    /// The good text has 3 + 2 = 5 stars in season 0, 12 apples with one tier paid and no prize
    /// under way. Other tests replace exact pieces of it, so changing the spelling, spacing or
    /// order here can turn a replacement into a no-op.
    /// </summary>
    private static string Sound(int version = ProgressRecord.CurrentVersion) =>
        "{\"version\":" + version + ",\"seasons\":[{\"season\":0,\"stars\":[3,2,0,0,0,0,0,0,0,0],\"chestOpened\":false}],"
        + "\"album\":[{\"fruit\":\"Apple\",\"delivered\":12,\"tiersPaid\":1}],\"daily\":{\"streak\":2,\"lastDay\":739000,\"paidDays\":[738999,739000]},"
        + "\"unlocked\":[\"hat_apple\"],\"pending\":null}";

    [Fact]
    public void A_won_level_writes_its_stars_and_the_album_and_the_next_start_reads_them_back()
    {
        using var kit = new LevelKit(2, seed: 4);
        Assert.False(File.Exists(Path.Combine(kit.Game.DataPath!, PlayerProgress.FileName)));

        kit.DeliverAll(secondsLeft: 100f);

        var progress = PlayerProgress.Instance!;
        Assert.Equal(3, progress.StarsOf(2));
        // Each objective's fruit is looked up on its album page, and the delivered counts must add
        // up to one per objective.
        var delivered = kit.Manager.Objectives.Select(progress.PageOf).Sum(p => p.delivered);
        Assert.Equal(kit.Manager.Objectives.Length, delivered);

        kit.Game.Restart();
        kit.Game.StartGame();
        kit.Game.Steps(2);
        var read = PlayerProgress.Instance!;
        // A different instance shows that the stars below came back from the disk and not from the
        // object that earned them.
        Assert.NotSame(progress, read);
        Assert.Equal(3, read.StarsOf(2));
        Assert.Equal(0, read.StarsOf(3));
        // Summing over every fruit, not just the level's objectives, also catches a delivery that
        // was read back onto the wrong page.
        Assert.Equal(delivered, Enum.GetValues<FruitName>().Sum(f => read.PageOf(f).delivered));
    }

    [Fact]
    public void A_sound_file_reads_as_it_was_written_and_every_kind_has_a_page()
    {
        File.WriteAllText(ProgressPath, Sound());

        var progress = Start();

        Assert.Equal([3, 2, 0, 0, 0, 0, 0, 0, 0, 0], progress.StarsIn(Season.First).ToArray());
        Assert.Equal(5, progress.TotalStars(Season.First));
        Assert.Equal((12, 1), (progress.PageOf(FruitName.Apple).delivered, progress.PageOf(FruitName.Apple).tiersPaid));
        // The file names only Apple, yet the album holds a page for each FruitName in enum order,
        // so PageOf can be asked for a kind that was never delivered.
        Assert.Equal(Enum.GetValues<FruitName>(), progress.Record.album.Select(p => p.fruit));
        Assert.True(progress.IsUnlocked("hat_apple"));
        Assert.Equal(2, progress.Record.daily.streak);
    }

    /// <summary>
    /// Each row pairs a reason with a text that breaks one rule. A replacement that matched nothing
    /// would leave the sound text with its 5 stars, and the test's check for 0 stars would fail.
    /// The doubled member needs the current version to be 1. Season 100001 is one too many because
    /// GameManager.MaxLevel falls in Spring of year 25001, which is season index 25000 * 4 =
    /// 100000.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{\"version\":1,\"seasons\":[" },
        { "an unknown older format", Sound(0) },
        { "a member missing", Sound().Replace(",\"unlocked\":[\"hat_apple\"]", "", StringComparison.Ordinal) },
        { "a member doubled", Sound().Replace("\"version\":1,", "\"version\":1,\"version\":1,", StringComparison.Ordinal) },
        { "a member of another kind", Sound().Replace("\"delivered\":12", "\"delivered\":\"12\"", StringComparison.Ordinal) },
        { "stars out of range", Sound().Replace("[3,2,", "[4,2,", StringComparison.Ordinal) },
        { "a season of nine levels", Sound().Replace("[3,2,0,", "[3,2,", StringComparison.Ordinal) },
        { "a fruit twice", Sound().Replace("\"album\":[", "\"album\":[{\"fruit\":\"Apple\",\"delivered\":1,\"tiersPaid\":0},", StringComparison.Ordinal) },
        { "a fruit unknown", Sound().Replace("Apple\"", "Durian\"", StringComparison.Ordinal) },
        { "a negative count", Sound().Replace("\"delivered\":12", "\"delivered\":-12", StringComparison.Ordinal) },
        { "a streak too long", Sound().Replace("\"streak\":2", "\"streak\":8", StringComparison.Ordinal) },
        { "a season past the last level", Sound().Replace("\"season\":0", "\"season\":100001", StringComparison.Ordinal) },
        { "a prize under way larger than any", Sound().Replace("\"pending\":null", "\"pending\":{\"source\":\"Chest\",\"coins\":50000,\"balanceBefore\":0,\"chestVisit\":false}", StringComparison.Ordinal) },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_starts_afresh_and_is_kept_aside_when_progress_is_next_written(string why, string content)
    {
        File.WriteAllText(ProgressPath, content);

        var progress = Start();

        // The reason is passed as the assertion message, so a failing row names the kind of
        // damage.
        Assert.True(progress.TotalStars(Season.First) == 0, why);
        Assert.Contains(game.Lines, l => l.StartsWith("The progress file ", StringComparison.Ordinal) && l.EndsWith("starting afresh, and it is kept.", StringComparison.Ordinal));
        // Reading leaves the damaged file in place. The copy is made only when something new has
        // to be written, so a start without progress changes nothing on disk.
        Assert.Equal(content, File.ReadAllText(ProgressPath));

        progress.KeepBestStars(0, 2);

        // The copy has to match the old content exactly, while the main path now holds a decodable
        // file with the 2 stars just kept.
        Assert.Equal(content, File.ReadAllText(ProgressPath + PlayerFile.DamagedSuffix));
        Assert.Equal(2, PlayerProgress.Decode(File.ReadAllBytes(ProgressPath), out _, out _)!.seasons[0].stars[0]);
    }

    [Fact]
    public void Every_prize_paid_through_the_file_fits_the_bound_a_prize_under_way_is_read_with()
    {
        // Gathers the coin amounts of the album tiers, the daily gift and the season chest. A
        // prize above PendingReward.MaxCoins would be written as pending and then make the whole
        // file count as damaged at the next start.
        int[] prizes = [.. FruitAlbum.Tiers.Select(t => t.Coins), .. DailyGift.Coins, DailyGift.CoinsInsteadOfVisit, SeasonChest.Coins, SeasonChest.CoinsWithoutItem];
        Assert.All(prizes, coins => Assert.InRange(coins, 0, PendingReward.MaxCoins));
    }

    [Fact]
    public void Damaged_copies_of_a_sound_file_never_throw_out_of_the_decoder()
    {
        var good = Encoding.UTF8.GetBytes(Sound());
        // The fixed seed makes the 3000 cases the same on each run, so a failure can be repeated.
        var random = new Random(7);
        for (var i = 0; i < 3000; i++)
        {
            var bytes = good.ToArray();
            // Next excludes its upper bound, so one to three bytes are replaced, each by a
            // printable ASCII character from 32 to 126. The text stays valid UTF-8 and the damage
            // reaches the JSON and rule checks.
            for (var k = random.Next(1, 4); k > 0; k--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(32, 127);
            }

            // About one case in four is also cut short, at any length from 0 to one byte less than
            // the whole.
            var cut = random.Next(4) == 0 ? random.Next(bytes.Length) : bytes.Length;
            // A null result must come with an explanation: either beyond is set or problem is not
            // empty. Damage that still decodes is accepted, since a changed digit can give another
            // valid record.
            if (PlayerProgress.Decode(bytes.AsSpan(0, cut), out var problem, out var beyond) is null && beyond is null)
            {
                Assert.NotEmpty(problem);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_a_newer_version_wrote_is_kept_as_a_copy_before_this_version_writes_its_own(bool newerFormat)
    {
        // The two cases differ in how much can be understood. A higher version number is not read
        // at all, while the current version with unknown members, one inside a season and one at
        // the root, still gives its 5 stars.
        var content = newerFormat
            ? Sound(ProgressRecord.CurrentVersion + 1)
            : Sound().Replace("\"chestOpened\":false", "\"chestOpened\":false,\"ribbon\":\"gold\"", StringComparison.Ordinal).Replace("\"pending\":null", "\"pending\":null,\"trophies\":[1]", StringComparison.Ordinal);
        File.WriteAllText(ProgressPath, content);

        var progress = Start();
        Assert.Equal(newerFormat ? 0 : 5, progress.TotalStars(Season.First));
        Assert.Equal(newerFormat, game.Lines.Any(l => l.EndsWith("was written by a newer version of the game; starting afresh here, and it is kept.", StringComparison.Ordinal)));

        // Level 4 has no stars in either case, so this is an improvement and forces a write. The
        // season then sums to 3 after a fresh start, or to 5 + 3 = 8 when the known members were
        // read.
        progress.KeepBestStars(4, 3);

        Assert.Equal(content, File.ReadAllText(ProgressPath + PlayerFile.NewerSuffix));
        Assert.False(File.Exists(ProgressPath + PlayerFile.DamagedSuffix));
        var written = File.ReadAllText(ProgressPath);
        // The unknown members are dropped from the rewritten file, which is why the copy beside it
        // has to keep them.
        Assert.DoesNotContain("ribbon", written, StringComparison.Ordinal);
        Assert.DoesNotContain("trophies", written, StringComparison.Ordinal);
        Assert.Equal(newerFormat ? 3 : 8, PlayerProgress.Decode(File.ReadAllBytes(ProgressPath), out _, out _)!.seasons[0].stars.Sum());
    }

    [Fact]
    public void A_file_too_large_or_not_utf8_is_damaged_without_being_decoded()
    {
        File.WriteAllBytes(ProgressPath, new byte[PlayerProgress.MaxFileBytes + 1]);
        Start();
        Assert.Contains(game.Lines, l => l.Contains("more than the 65536 allowed", StringComparison.Ordinal));

        using var other = new GameFixture();
        var bytes = Encoding.UTF8.GetBytes(Sound());
        // The byte 0xFF never occurs in valid UTF-8. The string index can serve as the byte index
        // because the text before it is all ASCII.
        bytes[Sound().IndexOf("Apple", StringComparison.Ordinal)] = 0xFF;
        File.WriteAllBytes(Path.Combine(other.DataPath!, PlayerProgress.FileName), bytes);
        other.StartGame();
        other.Steps(2);
        Assert.Contains(other.Lines, l => l.Contains("it is not valid UTF-8", StringComparison.Ordinal));
        Assert.False(PlayerProgress.Instance!.IsUnlocked("hat_apple"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        Fifo.Make(ProgressPath);

        var progress = Start();
        progress.KeepBestStars(0, 3);
        game.World.Quit();

        // The length is taken from the file's metadata, since opening a FIFO to read it could
        // block. A regular file written in its place would have a length above 0.
        Assert.Equal(0, new FileInfo(ProgressPath).Length);
        Assert.Contains(game.Lines, l => l.StartsWith("Progress not saved: ", StringComparison.Ordinal));
        Assert.False(File.Exists(ProgressPath + PlayerFile.DamagedSuffix));
    }

    [Fact]
    public void Best_stars_are_kept_per_level_and_the_oldest_seasons_go_past_the_bound()
    {
        var progress = Start();

        // KeepBestStars returns true only when the level's best goes up. A lower count returns
        // false, and so does 9, which is outside the range of stars.
        Assert.True(progress.KeepBestStars(12, 2));
        Assert.False(progress.KeepBestStars(12, 1));
        Assert.True(progress.KeepBestStars(12, 3));
        Assert.False(progress.KeepBestStars(12, 9));
        Assert.Equal(3, progress.StarsOf(12));

        // The bound is inclusive, so MaxSeasons + 6 seasons get a star. The file keeps the newest
        // MaxSeasons of them and drops seasons 0 to 5, which takes level 12 in season 1 with it.
        for (var season = 0; season <= ProgressRecord.MaxSeasons + 5; season++)
        {
            progress.KeepBestStars(season * Season.LEVELS_PER_SEASON, 1);
        }

        var written = PlayerProgress.Decode(File.ReadAllBytes(ProgressPath), out _, out _)!;
        Assert.Equal(ProgressRecord.MaxSeasons, written.seasons.Count);
        Assert.Equal(ProgressRecord.MaxSeasons + 5, written.seasons[^1].season);
        Assert.Equal(0, progress.StarsOf(12));
        Assert.True(new FileInfo(ProgressPath).Length < PlayerProgress.MaxFileBytes / 2);
    }

    [Theory]
    [InlineData(false, 150)]
    [InlineData(true, 150)]
    public void A_prize_under_way_when_the_game_stopped_is_paid_once_at_the_next_start(bool purseAlreadyPaid, int coins)
    {
        // The purse and the progress file are stored separately, so a stop can fall between the
        // two writes. With 150 coins the save holds 400 or already 550, the pending prize records
        // 400 as the balance before, and both cases must end at 550.
        File.WriteAllBytes(game.SavePath, SaveSystem.Encode(new PlayerData(0, "1.0", 3, purseAlreadyPaid ? 400 + coins : 400)));
        File.WriteAllText(ProgressPath, Sound().Replace("\"pending\":null", "\"pending\":{\"source\":\"SeasonChest\",\"coins\":" + coins + ",\"balanceBefore\":400,\"chestVisit\":true}", StringComparison.Ordinal));

        var progress = Start();

        Assert.Equal(400 + coins, GameManager.Instance.Coins);
        Assert.Null(progress.Record.pending);
        // Pending has to be cleared on disk too, or the following start would find the prize still
        // under way.
        Assert.Null(PlayerProgress.Decode(File.ReadAllBytes(ProgressPath), out _, out _)!.pending);
        Assert.Equal(1, game.World.Preferences.GetInt(BonusRounds.ChestVisitKey));
        Assert.Equal(400 + coins, SaveSystem.Decode(File.ReadAllBytes(game.SavePath), out _)!._coins);
    }
}

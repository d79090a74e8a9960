using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Keeps "progress.json": the best stars of each level, the season chests opened, the album's counts, the daily
/// gift's streak and the cosmetics found. It is read once at the start under the rule of every player file and
/// written whole, atomically, whenever something in it is earned; the album's counts, which change with every
/// delivered fruit, wait for the level's end, a focus loss or the quit. The rules that fill it live with the
/// components that apply them; this is only their record.
/// </summary>
public sealed class PlayerProgress : Component
{
    public const string FileName = "progress.json";

    /// <summary>A full record is a few kilobytes; a file far larger is not ours and is not read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private static readonly FruitName[] Fruits = Enum.GetValues<FruitName>();
    private static readonly int[] NoStars = new int[Season.LEVELS_PER_SEASON];

    // Null when the world keeps no files.
    private PlayerFile? file;
    private bool changed;

    public static PlayerProgress? Instance => Services.OfCurrentWorld<PlayerProgress>();

    /// <summary>The record in force. Change it only through the methods here, or mark it changed.</summary>
    public ProgressRecord Record { get; private set; } = Fresh();

    /// <summary>Best stars of the level counter <paramref name="level"/>, 0 when it has not been won (or is too long ago).</summary>
    public int StarsOf(int level)
    {
        var season = Season.OfLevel(level);
        return Find(season) is { } record ? record.stars[level - season.FirstLevel] : 0;
    }

    /// <summary>The stars of a season's ten levels, all 0 for a season not yet played.</summary>
    public ReadOnlySpan<int> StarsIn(Season season) => Find(season)?.stars ?? NoStars;

    public int TotalStars(Season season)
    {
        var total = 0;
        foreach (var stars in StarsIn(season))
        {
            total += stars;
        }

        return total;
    }

    /// <summary>Keeps <paramref name="stars"/> for the level if they beat its best, and saves at once; true when they did.</summary>
    public bool KeepBestStars(int level, int stars)
    {
        var season = Season.OfLevel(level);
        var clamped = Math.Clamp(stars, 0, StarRating.MaxStars);
        if (clamped <= StarsOf(level))
        {
            return false;
        }

        SeasonOf(season).stars[level - season.FirstLevel] = clamped;
        Save();
        return true;
    }

    public bool ChestOpened(Season season) => Find(season)?.chestOpened ?? false;

    /// <summary>The album page of <paramref name="fruit"/>; every kind has one.</summary>
    public AlbumPage PageOf(FruitName fruit)
    {
        foreach (var page in Record.album)
        {
            if (page.fruit == fruit)
            {
                return page;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(fruit), fruit, "Not a fruit of the album.");
    }

    public bool IsUnlocked(string id) => Record.unlocked.Contains(id);

    /// <summary>Something in <see cref="Record"/> changed that can wait for the next save.</summary>
    public void MarkChanged() => changed = true;

    /// <summary>Writes the record if anything in it changed since it was last written.</summary>
    public void SaveIfChanged()
    {
        if (changed)
        {
            Save();
        }
    }

    /// <summary>
    /// Gives a prize for a change just made to <see cref="Record"/>: the change and the prize are written together
    /// before the purse is paid, so a stop in between pays it at the next start, once.
    /// </summary>
    /// <param name="shownAt">Where the coins fly from into the balance; null pays them without a flight.</param>
    public void Reward(CoinSource source, int coins, bool chestVisit, Widget? shownAt)
    {
        var purse = CoinPurse.Of(World);
        Record.pending = new PendingReward { source = source, coins = Math.Max(0, coins), balanceBefore = purse?.Balance ?? 0, chestVisit = chestVisit };
        Save();
        Pay(Record.pending, shownAt);
        Record.pending = null;
        Save();
    }

    /// <summary>Marks a season's chest opened and unlocks what it held, with its coins, as one reward.</summary>
    public void OpenSeasonChest(Season season, string? item, int coins, Widget? shownAt)
    {
        SeasonOf(season).chestOpened = true;
        Unlock(item);
        Reward(CoinSource.SeasonChest, coins, chestVisit: false, shownAt);
    }

    /// <summary>Adds <paramref name="id"/> to what has been found; saved with the next write.</summary>
    public void Unlock(string? id)
    {
        if (id is not null && !IsUnlocked(id))
        {
            Record.unlocked.Add(id);
            changed = true;
            ProgressionAnalyticsManager.Instance?.UnlockEvent(id);
        }
    }

    protected override void OnCreate()
    {
        if (World.Services.Register(this, ServiceRule.LongLived))
        {
            Load();
        }
    }

    // After every other long-lived service exists: the purse that a prize under way is paid into.
    protected override void OnBegin()
    {
        if (Record.pending is not { } pending)
        {
            return;
        }

        var balance = CoinPurse.Of(World)?.Balance ?? 0;
        if (balance == pending.balanceBefore)
        {
            World.Log.Warning($"Paying the {pending.source} prize of {pending.coins} coins the game stopped before paying");
            Pay(pending, shownAt: null);
        }
        else if (pending.chestVisit)
        {
            BonusRounds.GiveChestVisit(World);
        }

        Record.pending = null;
        Save();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveIfChanged();
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            SaveIfChanged();
        }
    }

    protected override void OnQuit() => SaveIfChanged();

    private void Pay(PendingReward pending, Widget? shownAt)
    {
        if (CoinPurse.Of(World) is { } purse && pending.coins > 0)
        {
            if (shownAt is null)
            {
                purse.Credit(pending.source, pending.coins);
            }
            else
            {
                purse.CreditFrom(shownAt, pending.source, pending.coins);
            }
        }

        if (pending.chestVisit)
        {
            BonusRounds.GiveChestVisit(World);
            ProgressionAnalyticsManager.Instance?.VisitEvent(pending.source.ToString());
        }
    }

    private SeasonStars? Find(Season season)
    {
        var seasons = Record.seasons;
        for (var i = seasons.Count - 1; i >= 0; i--)
        {
            if (seasons[i].season == season.Index)
            {
                return seasons[i];
            }
        }

        return null;
    }

    // The season's record, made in its place among the others; the oldest go once there are too many.
    private SeasonStars SeasonOf(Season season)
    {
        if (Find(season) is { } found)
        {
            return found;
        }

        var seasons = Record.seasons;
        var made = new SeasonStars { season = season.Index };
        var at = seasons.Count;
        while (at > 0 && seasons[at - 1].season > season.Index)
        {
            at--;
        }

        seasons.Insert(at, made);
        if (seasons.Count > ProgressRecord.MaxSeasons)
        {
            seasons.RemoveRange(0, seasons.Count - ProgressRecord.MaxSeasons);
        }

        return made;
    }

    private void Load()
    {
        file = World.DataPath is { } folder
            ? new PlayerFile(Path.Combine(folder, FileName), MaxFileBytes, "progress file", World.Log, World.DataReadOnly, World.FileWriter)
            : null;
        if (file is null)
        {
            return;
        }

        var bytes = file.ReadText(out var problem);
        if (file.State == PlayerFileState.Missing)
        {
            World.Log.Info("No progress file yet: no stars, album or daily streak so far.");
            return;
        }

        string? beyond = null;
        var record = bytes is null ? null : Decode(bytes, out problem, out beyond);
        if (beyond is not null)
        {
            file.MarkBeyondThisVersion(beyond);
        }

        if (record is not null)
        {
            Record = record;
            return;
        }

        if (beyond is not null)
        {
            World.Log.Warning($"The progress file {file.Path} was written by a newer version of the game; starting afresh here, and it is kept.");
            return;
        }

        file.MarkDamaged();
        World.Log.Error(file.State == PlayerFileState.Unreadable
            ? $"Could not read the progress file {file.Path} ({problem}); starting afresh, and it is never written over."
            : $"The progress file {file.Path} is damaged ({problem}); starting afresh, and it is kept.");
    }

    private void Save()
    {
        changed = false;
        if (file is not { ReadOnly: false } target)
        {
            return;
        }

        try
        {
            if (!target.Write(JsonSerializer.SerializeToUtf8Bytes(Record, ProgressJsonContext.Default.ProgressRecord)))
            {
                World.Log.Warning($"Progress not saved: {target.Path} could not be read and is kept as it is.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            changed = true;
            World.Log.Error(e, "Could not save the progress to " + target.Path);
        }
    }

    /// <summary>
    /// The record in <paramref name="bytes"/>, or null with why when it is not one this version wrote or could. What
    /// a newer version wrote that this one cannot keep is named in <paramref name="beyond"/> (members it adds, or a
    /// whole format it moved on to, when there is no record).
    /// </summary>
    internal static ProgressRecord? Decode(ReadOnlySpan<byte> bytes, out string problem, out string? beyond)
    {
        beyond = null;
        ProgressRecord? record;
        try
        {
            record = JsonSerializer.Deserialize(bytes, ProgressJsonContext.Default.ProgressRecord);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }

        if (record is { version: > ProgressRecord.CurrentVersion })
        {
            beyond = "the format " + record.version.ToString(System.Globalization.CultureInfo.InvariantCulture);
            problem = "it was written by a newer version of the game";
            return null;
        }

        problem = record is null ? "it holds no record" : Check(record);
        if (problem.Length > 0)
        {
            return null;
        }

        beyond = TakeUnknown(record!);
        Complete(record!);
        return record;
    }

    // The members this version does not know, by name, now dropped from the record; null when there were none.
    private static string? TakeUnknown(ProgressRecord record)
    {
        var names = new List<string>();
        void Take(ref Dictionary<string, JsonElement>? unknown)
        {
            if (unknown is { Count: > 0 })
            {
                names.AddRange(unknown.Keys);
            }

            unknown = null;
        }

        Take(ref record.unknown);
        Take(ref record.daily.unknown);
        foreach (var season in record.seasons)
        {
            Take(ref season.unknown);
        }

        foreach (var page in record.album)
        {
            Take(ref page.unknown);
        }

        if (record.pending is { } pending)
        {
            Take(ref pending.unknown);
        }

        return names.Count == 0 ? null : "the members " + string.Join(", ", names.Distinct());
    }

    // What no play of this version could have written, or "" when the record is sound.
    private static string Check(ProgressRecord record)
    {
        if (record.version != ProgressRecord.CurrentVersion)
        {
            return $"it has the unknown format {record.version}";
        }

        if (record.seasons.Count > ProgressRecord.MaxSeasons)
        {
            return $"it holds {record.seasons.Count} seasons, more than the {ProgressRecord.MaxSeasons} kept";
        }

        var previous = -1;
        foreach (var season in record.seasons)
        {
            if (season is null || season.season <= previous || season.season > Season.OfLevel(GameManager.MaxLevel).Index
                || season.stars.Length != Season.LEVELS_PER_SEASON
                || Array.Exists(season.stars, s => s < 0 || s > StarRating.MaxStars))
            {
                return "a season's stars are out of order or out of range";
            }

            previous = season.season;
        }

        var fruits = new HashSet<FruitName>();
        foreach (var page in record.album)
        {
            if (page is null || !Enum.IsDefined(page.fruit) || !fruits.Add(page.fruit) || page.delivered < 0
                || page.tiersPaid < 0 || page.tiersPaid > FruitAlbum.Tiers.Length)
            {
                return "an album page is doubled or out of range";
            }
        }

        var daily = record.daily;
        if (daily is null || daily.streak < 0 || daily.streak > DailyGift.StreakDays || daily.lastDay < -1
            || daily.paidDays.Count > DailyGift.RememberedDays || daily.paidDays.Exists(d => d < 0))
        {
            return "the daily streak is out of range";
        }

        if (record.unlocked.Count > ProgressRecord.MaxUnlocked
            || record.unlocked.Exists(id => id is null || id.Length == 0 || id.Length > ProgressRecord.MaxIdLength))
        {
            return "the list of cosmetics found is not one the game writes";
        }

        // No prize the game gives is larger: a file edited to mint coins through one is not ours.
        return record.pending is { coins: < 0 or > PendingReward.MaxCoins } or { balanceBefore: < 0 } ? "the prize under way is out of range" : "";
    }

    // Every kind has its page, in the kinds' order, whatever the file listed.
    private static void Complete(ProgressRecord record)
    {
        var pages = new List<AlbumPage>(Fruits.Length);
        foreach (var fruit in Fruits)
        {
            pages.Add(record.album.Find(p => p.fruit == fruit) ?? new AlbumPage { fruit = fruit });
        }

        record.album = pages;
    }

    private static ProgressRecord Fresh()
    {
        var record = new ProgressRecord();
        Complete(record);
        return record;
    }
}

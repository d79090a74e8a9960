using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orchard.Game;

/// <summary>
/// The root of "progress.json": what the player has gathered beyond the save's counters. Every member is required
/// and none may be given twice, so a file cut short or edited into another shape reads as damaged rather than as
/// progress lost.
/// </summary>
public sealed class ProgressRecord
{
    /// <summary>Members a newer version wrote, which this one does not keep; null when there are none.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? unknown;

    public const int CurrentVersion = 1;

    /// <summary>Seasons kept, the latest ones: ten levels each, so a thousand levels back.</summary>
    public const int MaxSeasons = 100;

    /// <summary>Far more than the game gives out; a file naming more is not ours.</summary>
    public const int MaxUnlocked = 64;

    public const int MaxIdLength = 64;

    [JsonRequired]
    public int version = CurrentVersion;

    /// <summary>The best stars of each level, by season, oldest first.</summary>
    [JsonRequired]
    public List<SeasonStars> seasons = [];

    /// <summary>One page per fruit kind.</summary>
    [JsonRequired]
    public List<AlbumPage> album = [];

    [JsonRequired]
    public DailyStreak daily = new();

    /// <summary>Cosmetics found in season chests and the album, which the shop then gives for free.</summary>
    [JsonRequired]
    public List<string> unlocked = [];

    /// <summary>A prize noted before the purse is paid and cleared after; null when none is under way.</summary>
    public PendingReward? pending;
}

/// <summary>The best stars of a season's ten levels, and whether its chest has been opened.</summary>
public sealed class SeasonStars
{
    /// <summary>Members a newer version wrote, which this one does not keep; null when there are none.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? unknown;

    /// <summary><see cref="Season.Index"/>: 0 for the first spring.</summary>
    [JsonRequired]
    public int season;

    /// <summary>Best stars of each level of the season, 0 (not won yet) to 3, in level order.</summary>
    [JsonRequired]
    public int[] stars = new int[Season.LEVELS_PER_SEASON];

    [JsonRequired]
    public bool chestOpened;
}

/// <summary>A fruit kind's page of the album: how many were delivered, and how many of its tiers have paid.</summary>
public sealed class AlbumPage
{
    /// <summary>Members a newer version wrote, which this one does not keep; null when there are none.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? unknown;

    [JsonRequired]
    [JsonConverter(typeof(JsonStringEnumConverter<FruitName>))]
    public FruitName fruit;

    [JsonRequired]
    public int delivered;

    [JsonRequired]
    public int tiersPaid;
}

/// <summary>The daily gift's streak: its length, the day of its last gift, and the days that have paid lately.</summary>
public sealed class DailyStreak
{
    /// <summary>Members a newer version wrote, which this one does not keep; null when there are none.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? unknown;

    /// <summary>Days in a row the gift was taken, 0 before the first.</summary>
    [JsonRequired]
    public int streak;

    /// <summary>The local calendar day (<see cref="DateOnly.DayNumber"/>) of the last gift, -1 before the first.</summary>
    [JsonRequired]
    public int lastDay = -1;

    /// <summary>The days the latest gifts were taken on, so a clock turned back never pays one of them again.</summary>
    [JsonRequired]
    public List<int> paidDays = [];
}

/// <summary>
/// A prize on its way into the purse: written with the change it rewards, before the purse is paid, and cleared after.
/// A start that finds it pays what the purse has not yet had, and nothing twice.
/// </summary>
public sealed class PendingReward
{
    /// <summary>More than any one prize the game gives.</summary>
    public const int MaxCoins = 1000;

    /// <summary>Members a newer version wrote, which this one does not keep; null when there are none.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? unknown;

    [JsonRequired]
    [JsonConverter(typeof(JsonStringEnumConverter<CoinSource>))]
    public CoinSource source;

    [JsonRequired]
    public int coins;

    /// <summary>The purse before the prize: the purse at that value means it was not paid.</summary>
    [JsonRequired]
    public int balanceBefore;

    /// <summary>The prize is also a visit to the chest room.</summary>
    [JsonRequired]
    public bool chestVisit;
}

[JsonSourceGenerationOptions(IncludeFields = true, AllowDuplicateProperties = false, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(ProgressRecord))]
internal sealed partial class ProgressJsonContext : JsonSerializerContext;

/*
 * Shapes one analytics event as JSON for both services, with source-generated serialisation that
 * skips null members, so an event carries only the keys it sets.
 */
using System.Text.Json.Serialization;

namespace Orchard.Game;

/// <summary>One line of the analytics log. Members are written in declaration order; absent ones are left out.</summary>
public sealed class AnalyticsRecord
{
    public const string ProgressionService = "progression";
    public const string AppEventsService = "app-events";

    [JsonPropertyName("time")]
    public required string Time { get; init; }

    [JsonPropertyName("service")]
    public required string Service { get; init; }

    [JsonPropertyName("type")]
    public required string Type { get; init; }

    /// <summary>
    /// Set for progression events only; design and app events leave it null.
    /// </summary>
    [JsonPropertyName("status")]
    public string? Status { get; init; }

    [JsonPropertyName("name")]
    public string? Name { get; init; }

    [JsonPropertyName("value")]
    public double? Value { get; init; }

    /// <summary>
    /// A value's runtime type must be registered on AnalyticsJson (int, long, float, double, bool
    /// or string); any other makes serialisation throw, outside the file sink's catch.
    /// </summary>
    [JsonPropertyName("parameters")]
    public IReadOnlyDictionary<string, object>? Parameters { get; init; }
}

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(AnalyticsRecord))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;

using System.Text.Json.Serialization;

namespace KeloAnalytics;

/// <summary>The types the analytics library reads from its settings asset, for the JSON source generator.</summary>
[JsonSerializable(typeof(EventAnalyticSettings))]
internal sealed partial class AnalyticsJsonTypes : JsonSerializerContext;

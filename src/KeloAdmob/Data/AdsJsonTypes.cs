using System.Text.Json.Serialization;

namespace KeloAdmob;

/// <summary>The types the ads library reads from its settings asset, for the JSON source generator.</summary>
[JsonSerializable(typeof(AdSettings))]
internal sealed partial class AdsJsonTypes : JsonSerializerContext;

using System.Text.Json.Serialization;

namespace KeloCommon;

/// <summary>The types the common library reads from its settings asset, for the JSON source generator.</summary>
[JsonSerializable(typeof(AppCommonData))]
internal sealed partial class CommonJsonTypes : JsonSerializerContext;

using System.Text.Json.Serialization;

namespace KeloCommon;

[JsonConverter(typeof(JsonStringEnumConverter<TargetFramerateEnum>))]
public enum TargetFramerateEnum
{
    /// <summary>Leave the platform's frame rate alone.</summary>
    NOT_FIXED = 0,
    FPS_30 = 1,
    FPS_60 = 2,
}

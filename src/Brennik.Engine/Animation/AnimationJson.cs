using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brennik.Engine.Animation;

/// <summary>The one JSON dialect of clips and controllers, so a controller's inline clips read like clip files.</summary>
internal static class AnimationJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };
}

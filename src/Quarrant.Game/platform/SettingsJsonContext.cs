using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarrant.Game.Platform;

/// <summary>
/// How a settings file is read: camelCase names, comments and trailing commas allowed, nulls refused where a
/// setting can't be null. Made at compile time, so the native release build reads it without reflection.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(ReleaseSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Main;

/// <summary>
/// Readers of the settings assets written at build time: the boot reads four of them before its first frame, and
/// building readers by reflection at run time cost it a tenth of a second.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ParamsSettings))]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(ServerSettings))]
[JsonSerializable(typeof(ResTipsAppStart))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;

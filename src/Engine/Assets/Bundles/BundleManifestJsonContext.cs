using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets.Bundles;

/// <summary>
/// The manifest's reader and writer made at build time: the first bundle opened at start-up otherwise waited a
/// tenth of a second for them to be built by reflection.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BundleManifest))]
internal sealed partial class BundleManifestJsonContext : JsonSerializerContext;

using Engine.Logging;

namespace Main;

/// <summary>
/// Error lines of the content code (tables, bundles, version files) with the category they belong to.
/// One place to route them, so they can follow the framework's log categories.
/// </summary>
public static class ContentLog
{
    public const string Resource = "Resource";
    public const string Item = "Item";
    public const string Framework = "Framework";

    /// <summary>Where error lines go; the engine log unless something routes them elsewhere.</summary>
    public static Action<string, string> ErrorSink { get; set; } = static (category, message) => EngineLog.Error($"[{category}] {message}");

    public static void Error(string category, string message) => ErrorSink(category, message);

    /// <summary>Informational lines produce no output in this build; kept so the call sites read as intended.</summary>
    public static void Info(string message) { }
}

using R3;

namespace TamselFramework;

/// <summary>How the guide plays a scene movie's dialog and hears it end: the dialog playing now (0 once it stopped).</summary>
public sealed record SceneDialogs(Action<int> Play, ReadOnlyReactiveProperty<int> Playing);

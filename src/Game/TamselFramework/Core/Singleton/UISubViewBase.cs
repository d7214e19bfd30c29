using Engine.Objects;

namespace TamselFramework;

/// <summary>An empty base of UI sub-views.</summary>
public abstract class UISubViewBase : Behaviour { }

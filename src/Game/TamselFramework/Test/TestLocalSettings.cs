using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the local-settings test scene; the settings load with the start-up itself.</summary>
public sealed class TestLocalSettings : Behaviour;

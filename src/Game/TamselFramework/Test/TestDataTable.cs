using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the data-table test scene; the tables load with the start-up itself.</summary>
public sealed class TestDataTable : Behaviour;

using Engine.Objects;

namespace TamselFramework;

/// <summary>Developer component of the procedure test scene; the procedures run with the start-up itself.</summary>
public sealed class TestProcedure : Behaviour;

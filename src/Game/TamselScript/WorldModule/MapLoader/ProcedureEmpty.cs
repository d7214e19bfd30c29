using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>The idle state the loader passes through when it is started again.</summary>
public sealed class ProcedureEmpty : FsmState<MapLoader>
{
}

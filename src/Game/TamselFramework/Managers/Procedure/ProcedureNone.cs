namespace Game.TamselFramework;

public sealed class ProcedureNone : ProcedureBase { }

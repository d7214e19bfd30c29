/*
 * Fills index 0 of the machine's states, keeping later ids aligned.
 */
namespace TamselFramework;

public sealed class ProcedureNone : ProcedureBase { }

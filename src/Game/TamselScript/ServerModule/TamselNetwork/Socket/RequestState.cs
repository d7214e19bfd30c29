/*
 * Gives request states fixed numbers; a default-initialised value reads as Initial.
 */
namespace TamselScript.ServerModule;

public enum RequestState
{
    Initial = 0,
    Processing = 1,
    Finished = 2,
    Error = 3,
    TimedOut = 4,
}

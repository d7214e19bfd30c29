/*
 * Keys LoginSystem's adapter registry, where Steam and Apple have no entry, so their logins report
 * failure.
 */
namespace TamselScript.AnalyticsModule;

public enum LoginProvider
{
    Anonymous = 0,
    GooglePlay = 1,
    Facebook = 2,
    Steam = 3,
    Apple = 4,
}

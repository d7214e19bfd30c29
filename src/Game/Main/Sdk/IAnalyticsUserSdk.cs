namespace Main;

/// <summary>
/// The rest of what the game asks of the analytics SDK beside tracking: user-property operations, the account,
/// the provider of properties added to every event, the crash-report link and the SDK's debug log.
/// </summary>
public interface IAnalyticsUserSdk
{
    // The property tables are read during the call and not kept: the game fills one table anew for each.
    void UserSet(IReadOnlyDictionary<string, object?> properties);
    void UserSetOnce(IReadOnlyDictionary<string, object?> properties);
    void UserAdd(IReadOnlyDictionary<string, object?> properties);

    /// <summary>
    /// One whole-number property set: a resource's total is set at each change of it. An SDK without its own takes
    /// it as a table of one, as <see cref="UserSet(IReadOnlyDictionary{string, object?})"/> would.
    /// </summary>
    void UserSet(string key, int value) => UserSet(new Dictionary<string, object?>(1) { [key] = value });
    void SetAccountId(string? accountId);

    /// <summary>
    /// Called inside every track; each entry whose key the event does not already hold is added to it
    /// (the event's own entries win). None removes the provider.
    /// </summary>
    void SetCommonPropertiesProvider(Func<IReadOnlyDictionary<string, object?>>? provider);

    /// <summary>The crash-report SDK's installation id, so both services name the same install.</summary>
    void SetCrashReportAppInstanceId(string id);

    void DebugLog(string line);
}

namespace TamselScript.ServerModule;

/// <summary>
/// Where the outside diagnosis service is and how the probe signs its requests. The service key is a secret:
/// it only goes into the token digest, never into a log. Environment: TAMSEL_PROBE_URL, TAMSEL_PROBE_KEY,
/// TAMSEL_PROBE_TASK.
/// </summary>
public sealed class NetworkProbeSettings
{
    /// <summary>The service's base address (http or https).</summary>
    public string BaseAddress { get; set; } = "";

    /// <summary>16 letters and digits shared with the service.</summary>
    public string ServiceKey { get; set; } = "";

    /// <summary>Nine decimal digits.</summary>
    public string TaskId { get; set; } = "";

    public static NetworkProbeSettings FromEnvironment() => new()
    {
        BaseAddress = Environment.GetEnvironmentVariable("TAMSEL_PROBE_URL") ?? "",
        ServiceKey = Environment.GetEnvironmentVariable("TAMSEL_PROBE_KEY") ?? "",
        TaskId = Environment.GetEnvironmentVariable("TAMSEL_PROBE_TASK") ?? "",
    };

    public override string ToString() => $"NetworkProbeSettings({BaseAddress}, task {TaskId}, key {(ServiceKey.Length > 0 ? "set" : "not set")})";
}

/*
 * Collects name and value pairs in the order added, keeping repeated names as separate entries and
 * storing null as empty text.
 */
namespace TamselScript.ServerModule;

/// <summary>Named text fields sent url-encoded.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value) => _fields.Add(new(name, value ?? ""));
}

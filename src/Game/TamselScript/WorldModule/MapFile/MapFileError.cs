namespace TamselScript.WorldModule;

/// <summary>One fault of a map file: the JSON path inside the file ("$.units.enemies[2].uid") and the reason.</summary>
public readonly record struct MapFileError(string Path, string Reason)
{
    public override string ToString() => $"{Path}: {Reason}";
}

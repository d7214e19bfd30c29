namespace TamselScript.ServerModule;

/// <summary>One received package: its type and body.</summary>
public sealed class Package(PackageType type, byte[] body)
{
    public PackageType type { get; } = type;
    public int length => body.Length;
    public byte[] body { get; } = body;
}

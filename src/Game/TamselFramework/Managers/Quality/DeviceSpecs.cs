namespace TamselFramework;

/// <summary>What the tier measurement reads of the device.</summary>
public readonly record struct DeviceSpecs(int GraphicsVendorId, int ProcessorCount, int GraphicsMemoryMb, int SystemMemoryMb);

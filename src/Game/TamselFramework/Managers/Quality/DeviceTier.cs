namespace TamselFramework;

/// <summary>The measured capability of the device.</summary>
public enum DeviceTier { Low = 0, Mid = 1, High = 2 }

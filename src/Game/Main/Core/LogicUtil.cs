namespace Main;

/// <summary>An 8-bit flag set.</summary>
[Flags]
public enum BufferFlags : byte
{
    None = 0,
    B1 = 1,
    B2 = 2,
    B3 = 4,
    B4 = 8,
    B5 = 16,
    B6 = 32,
    B7 = 64,
    B8 = 128,
    ALL = 255,
}

public static class LogicUtil
{
    /// <summary>With <paramref name="all"/>: every bit of <paramref name="flags"/> is set; without: any of them is.</summary>
    public static bool HasFlag(BufferFlags value, BufferFlags flags, bool all = false) =>
        all ? (value & flags) == flags : (value & flags) != 0;

    public static void SetFlag(ref BufferFlags value, BufferFlags flags, bool on) =>
        value = on ? value | flags : value & ~flags;
}

/*
 * Levels QualityManager holds; ProcedureLaunch casts DeviceTier to the first two by number.
 */
namespace TamselFramework;

public enum FrameRateLevel { Low = 0, Medium = 1, High = 2 }

public enum ScreenLevel { Low = 0, Medium = 1, High = 2 }

public enum GraphicsLevel { Low = 0, Medium = 1, High = 2 }

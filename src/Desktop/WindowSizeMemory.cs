using System.Globalization;

namespace Desktop;

/// <summary>The window size a run ended with, kept in the data folder so the next run opens the same window.</summary>
internal static class WindowSizeMemory
{
    public const string FileName = "window-size.txt";
    private const int Smallest = 64;
    private const int Largest = 16384;

    /// <summary>The remembered size, or null when there is none or the file does not hold a usable one.</summary>
    public static (int Width, int Height)? Read(string dataPath)
    {
        var path = Path.Combine(dataPath, FileName);
        // A first run has none; the exception would cost the start-up a few milliseconds.
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Parse(text);
    }

    public static (int Width, int Height)? Parse(string text)
    {
        var parts = text.Trim().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is >= Smallest and <= Largest && h is >= Smallest and <= Largest ? (w, h) : null;
    }

    /// <summary>Keeps the size; a folder that cannot be written only costs the memory of it.</summary>
    public static void Write(string dataPath, int width, int height)
    {
        if (width < Smallest || height < Smallest) return;
        try
        {
            Directory.CreateDirectory(dataPath);
            File.WriteAllText(Path.Combine(dataPath, FileName), string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.EngineLog.Warning($"Could not keep the window size in {dataPath}: {e.Message}");
        }
    }
}

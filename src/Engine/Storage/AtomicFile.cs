using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written or missing file behind: the bytes go to a temporary file in
/// the same folder, which then replaces the target in one rename. A crash or a full disk leaves the old file whole.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static int s_counter;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. <paramref name="durable"/> flushes the bytes to
    /// the disk before the rename (for files whose loss costs the player something). <paramref name="unixMode"/>, when
    /// given, is the file's mode from its creation on, so a private file is never readable by others, not even briefly.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable = true, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPathFor(full);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: durable);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Replaces the file with the text as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, bool durable = true, UnixFileMode? unixMode = null) =>
        Write(path, s_utf8NoBom.GetBytes(text), durable, unixMode);

    /// <summary>
    /// A fresh temporary name beside <paramref name="path"/> for writers that stream into a file and then call
    /// <see cref="File.Move(string, string, bool)"/> themselves.
    /// </summary>
    public static string TempPathFor(string path) =>
        $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref s_counter)}.tmp";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

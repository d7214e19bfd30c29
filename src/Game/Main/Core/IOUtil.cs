using System.Text;
using Engine.Storage;

namespace Main;

/// <summary>Whole-file reads and writes and a non-overwriting folder copy. IO errors other than a missing file propagate.</summary>
public static class IOUtil
{
    /// <summary>The file's bytes, or null when there is no file.</summary>
    public static byte[]? GetFileBuffer(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>The file as UTF-8 text (a byte-order mark dropped), or "" when there is no file.</summary>
    public static string ReadTextFile(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";

    /// <summary>
    /// Replaces the file with the text as UTF-8 without a byte-order mark, in one rename: a reader or a crash sees the
    /// old file or the new one, never none or half of one.
    /// </summary>
    public static void WriteTextFile(string path, string text) => AtomicFile.WriteText(path, text);

    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Copies a folder tree; files already in the destination are kept, ".meta" and ".manifest" files are skipped.</summary>
    public static void CopyDirectory(string source, string destination)
    {
        if (!Directory.Exists(destination))
        {
            Directory.CreateDirectory(destination);
            File.SetAttributes(destination, File.GetAttributes(source));
        }
        if (!destination.EndsWith(Path.DirectorySeparatorChar)) destination += Path.DirectorySeparatorChar;
        foreach (var file in Directory.GetFiles(source))
        {
            var name = Path.GetFileName(file);
            var target = destination + name;
            if (File.Exists(target)) continue;
            var ext = Path.GetExtension(file);
            if (ext.Equals(".meta", StringComparison.OrdinalIgnoreCase) || ext.Equals(".manifest", StringComparison.OrdinalIgnoreCase)) continue;
            // Copied beside the target and renamed into place: a copy cut short is never taken for a whole file.
            var temp = AtomicFile.TempPathFor(target);
            try
            {
                File.Copy(file, temp);
                File.SetAttributes(temp, FileAttributes.Normal);
                File.Move(temp, target);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        }
        foreach (var dir in Directory.GetDirectories(source))
            CopyDirectory(dir, destination + Path.GetFileName(dir));
    }
}

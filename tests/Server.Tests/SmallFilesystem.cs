using System.Diagnostics;

namespace Server.Tests;

/// <summary>
/// A real filesystem of a few hundred KB (tmpfs, mounted for the test), to fill up and free again, or read-only.
/// Mounting needs root; where it is refused, <see cref="TryMount"/> gives null and the test skips. (The desktop tests
/// compile this file too.)
/// </summary>
internal sealed class SmallFilesystem : IDisposable
{
    private SmallFilesystem(string root) => Root = root;

    public string Root { get; }

    private string Filler => Path.Combine(Root, "filler");

    /// <summary>Mounts one at <paramref name="at"/> (made when missing; a fresh temporary folder when none is given).</summary>
    public static SmallFilesystem? TryMount(int kilobytes = 256, string? at = null, bool readOnly = false)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var root = at ?? Directory.CreateTempSubdirectory("tamsel-small-fs-").FullName;
        Directory.CreateDirectory(root);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k{(readOnly ? ",ro" : "")}", "tmpfs", root) == 0) return new SmallFilesystem(root);
        Directory.Delete(root);
        return null;
    }

    /// <summary>Takes every free byte: the next write fails with "no space left on device".</summary>
    public void Fill()
    {
        using var fs = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
        // The page the last write began may still take a few bytes: fill them one at a time.
        try { while (true) fs.Write(block, 0, 1); }
        catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    /// <summary>Mounts it again read-only (what is in it stays): every later write fails with "read-only file system".</summary>
    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Root) != 0) throw new InvalidOperationException($"{Root} could not be made read-only.");
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

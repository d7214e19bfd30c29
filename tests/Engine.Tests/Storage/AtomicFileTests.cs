/*
 * Checks that AtomicFile.WriteText creates a file with the Unix mode it is given and the text
 * intact.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atomic-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_private_file_has_its_mode_from_the_start()
    {
        // Windows has no Unix file modes.
        if (OperatingSystem.IsWindows()) return;
        // The folder sub does not exist yet, so the write has to create it.
        var path = Path.Combine(_dir, "sub", "key");
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        AtomicFile.WriteText(path, "k", unixMode: ownerOnly);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(path));
        Assert.Equal("k", File.ReadAllText(path));
    }
}

/*
 * Checks that FontFaceFiles.Load passes over files it cannot use, with one message for each, and
 * returns the faces of the rest in the order given.
 */
using Engine.Raylib.Fonts;

namespace Engine.Raylib.Tests.Fonts;

/// <summary>The default font's files are read on a pool thread while the window opens; what they yield must not depend on that.</summary>
public sealed class FontFaceFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test a directory of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "font-files-" + Guid.NewGuid().ToString("N"));

    public FontFaceFilesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A directory that cannot be deleted must not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task Unusable_files_are_left_out_with_a_message_each_and_the_others_keep_their_order()
    {
        var missing = Path.Combine(_dir, "missing.ttf");
        var broken = Path.Combine(_dir, "broken.ttf");
        File.WriteAllBytes(broken, [0, 1, 0, 0, 9, 9]);
        // The bad files sit between the good ones, so a gap must close without reordering: names 0
        // and 3 remain, and the messages come in list order, missing before broken.
        var files = new[] { TestFonts.Path(TestFonts.FileNames[0]), missing, broken, TestFonts.Path(TestFonts.FileNames[3]) };

        var loaded = await Task.Run(() => FontFaceFiles.Load(files));

        Assert.Equal([TestFonts.FileNames[0], TestFonts.FileNames[3]], loaded.Faces.Select(f => f.Name));
        Assert.Collection(loaded.Errors,
            e => Assert.StartsWith($"Font face {missing} is not used: ", e),
            e => Assert.StartsWith($"Font face {broken} is not used: ", e));
    }

    [Fact]
    public void No_files_give_no_faces_and_no_messages()
    {
        var loaded = FontFaceFiles.Load([]);

        Assert.Empty(loaded.Faces);
        Assert.Empty(loaded.Errors);
    }
}

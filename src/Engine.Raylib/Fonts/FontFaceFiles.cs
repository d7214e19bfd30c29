namespace Engine.Raylib.Fonts;

/// <summary>
/// Reads font files into faces without touching the window, so it can run on any thread. A file that cannot be
/// used is left out with a message for the caller to log; the others keep their order.
/// </summary>
public static class FontFaceFiles
{
    public sealed record Loaded(IReadOnlyList<TrueTypeFace> Faces, IReadOnlyList<string> Errors);

    public static Loaded Load(IReadOnlyList<string> files)
    {
        var faces = new List<TrueTypeFace>();
        var errors = new List<string>();
        foreach (var path in files)
        {
            try
            {
                faces.Add(TrueTypeFace.Load(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                errors.Add($"Font face {path} is not used: {e.Message}");
            }
        }
        return new Loaded(faces, errors);
    }
}

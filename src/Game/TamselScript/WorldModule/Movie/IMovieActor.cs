using TamselScript.Battle;

namespace TamselScript.WorldModule.Movie;

/// <summary>A cut-scene actor as the cut-scene holds it.</summary>
public interface IMovieActor
{
    void Destroy();
    ICreateWillRender? Render { get; }
    int Uid { get; }
}

/*
 * Keeps finished guides and scene movies in two lists that the guide manager writes and tests read
 * back.
 */
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Guide;

/// <summary>The guide save data in memory, counting what was recorded.</summary>
internal sealed class FakeGuideRecords : IGuideRecords
{
    public List<GuideId> Recorded { get; } = new();
    public List<int> Movies { get; } = new();

    public bool IsGuideFinished(GuideId id) => Recorded.Contains(id);
    public void FinishTaskGuide(GuideId id)
    {
        if (!Recorded.Contains(id)) Recorded.Add(id);
    }
    public bool IsSceneMovieFinished(int id) => Movies.Contains(id);
    /// <summary>
    /// Repeats are kept, unlike for guides, so a test can count how often a movie row ran.
    /// </summary>
    public void FinishSceneMovie(int id) => Movies.Add(id);
}

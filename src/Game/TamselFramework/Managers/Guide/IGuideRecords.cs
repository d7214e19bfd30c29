namespace TamselFramework;

/// <summary>What the guide manager reads and records of the player's finished guides and scene movies.</summary>
public interface IGuideRecords
{
    bool IsGuideFinished(GuideId id);
    void FinishTaskGuide(GuideId id);
    bool IsSceneMovieFinished(int id);
    void FinishSceneMovie(int id);
}

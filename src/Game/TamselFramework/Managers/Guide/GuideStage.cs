namespace TamselFramework;

/// <summary>The stage every guide wait passes back to <see cref="GuideManager.NextStep(GuideStage)"/>.</summary>
public enum GuideStage
{
    None = 0,
    HomeSpace1_NewGuide = 1,
    Finish = 2,
}

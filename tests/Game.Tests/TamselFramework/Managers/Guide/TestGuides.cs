using Main;
using TamselFramework;

namespace Game.Tests.TamselFramework.Managers.Guide;

internal static class TestGuides
{
    /// <summary>A guide manager with guides on, over its own bus, that changes nothing outside the guide.</summary>
    public static GuideManager Create(IGuideRecords records, IGuideOverlay overlay) =>
        new(new TaskManager(), new CommonEvent(), records, overlay, static () => true, static _ => { }, static _ => { }, static _ => { });
}

using Game.Tests.TamselFramework.Managers.Guide;
using Game.Tests.TamselScript.UI.Hero;
using TamselFramework;
using TamselScript.TrainingCamp;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>A camp of its own host and the guides installed over the forms given, the overlay theirs; all put away when disposed.</summary>
internal sealed class CampGuideRun : IDisposable
{
    public CampGuideRun(ContentForms forms, CampHost host)
    {
        TrainingCampManager.Current = new TrainingCampManager(host);
        Overlay = new FormHollowOverlay(() => forms.UI, static () => { });
        Guide = TestGuides.Create(Records, Overlay);
        GuideScripts.Install(Guide);
        GuideManager.Instance = Guide;
    }

    public FakeGuideRecords Records { get; } = new();
    public FormHollowOverlay Overlay { get; }
    public GuideManager Guide { get; }

    public void Dispose()
    {
        GuideManager.Instance = null;
        TrainingCampManager.Current = null;
    }
}

using Engine.Logging;
using Main;

namespace TamselFramework;

/// <summary>Second procedure: tells the check-version screen, reconciles the version files, then goes on to Preload.</summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        LoadingFrames.Unpaced();
        Run().Detach();
    }

    private async ETVoid Run()
    {
        PlatformSdks.Track("procedure_check_version");
        MainEntry.SysDataMgr.DispatchNoParam(CheckVersionEvent.CheckUpdate);
        var controller = MainEntry.ResourceManager;
        if (controller is null)
        {
            EngineLog.Info("Procedure CheckVersion waits: the check-version controller is not built yet.");
            return;
        }
        await controller.LoadLocalVersionAndAssetFile();
        Trace(" 不需要拉取更新");
        Owner.ChangeState(ProcedureState.Preload);
    }
}

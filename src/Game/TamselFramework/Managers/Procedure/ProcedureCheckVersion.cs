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
        // The boot component makes the controller before it launches this root; a root launched without it cannot start.
        if (MainEntry.ResourceManager is not { } controller)
        {
            StartupStop.Stop("The start-up has no check-version controller: the boot component (MainEntry) makes it before it creates the framework root.");
            return;
        }
        var restartOffered = false;
        OnActionHandler onRestart = _ => restartOffered = true;
        MainEntry.SysDataMgr.AddListener(CheckVersionEvent.RestartToFix, onRestart);
        try { await controller.LoadLocalVersionAndAssetFile(); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            GameEntry.LogError(LogCategory.Procedure, "check version failed: {0}", e.Message);
            // A local list set aside offers a restart on the check-version screen; anything else stops here, said.
            if (!restartOffered) StartupStop.Stop($"The game's version files cannot be read: {e.Message}. {StartupStop.ReinstallHint}", logged: true);
            return;
        }
        finally { MainEntry.SysDataMgr.RemoveListener(CheckVersionEvent.RestartToFix, onRestart); }
        Trace(" 不需要拉取更新");
        Owner.ChangeState(ProcedureState.Preload);
    }
}

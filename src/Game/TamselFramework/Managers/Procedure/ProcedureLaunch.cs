/*
 * Turns the measured device tier into light, frame-rate and screen settings, then fixes the number
 * culture before the machine moves on to CheckVersion. Without a quality manager the device part
 * is skipped and the rest still runs. SetNumberCulture rethrows if creating the culture or setting
 * the thread defaults fails, so CheckVersion is then not entered.
 */
using System.Globalization;
using Main;

namespace TamselFramework;

/// <summary>First procedure: device quality, the "en-US" number culture on every thread, then CheckVersion and the splash.</summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    public const string NumberCulture = "en-US";

    public override void OnEnter()
    {
        base.OnEnter();
        var quality = GameEntry.Quality;
        if (quality is not null)
        {
            var tier = quality.GetDeviceTier();
            quality.ApplyTierLights();
            // The casts rely on equal enum numbers: Mid (1) becomes Medium, giving 60 frames a
            // second and render scale 0.9.
            quality.SetFrameRate((FrameRateLevel)(int)tier);
            quality.SetScreen((ScreenLevel)(int)tier);
        }
        SetNumberCulture();
        Owner.ChangeState(ProcedureState.CheckVersion);
        MainEntry.ShowSplash();
    }

    /// <summary>Numbers and dates format and parse the same way on every device.</summary>
    public static void SetNumberCulture()
    {
        CultureInfo culture;
        try
        {
            culture = CultureInfo.CreateSpecificCulture(NumberCulture);
        }
        catch (Exception e)
        {
            MainEntry.LogError(BootLogCategory.Framework, "CreateSpecificCulture===修改语言文化错误====" + e.Message);
            throw;
        }
        if (culture is null) return;
        try
        {
            CultureInfo.DefaultThreadCurrentCulture = culture;
            CultureInfo.DefaultThreadCurrentUICulture = culture;
        }
        catch (Exception e)
        {
            MainEntry.LogError(BootLogCategory.Framework, "DefaultThreadCurrentCulture===修改语言文化错误====" + e.Message);
            throw;
        }
        try
        {
            // The defaults do not override a culture already set on this thread, so it is set
            // directly.
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
        }
        catch (Exception e)
        {
            // Logged only: start-up continues with the thread defaults set above.
            MainEntry.LogError(BootLogCategory.Framework, "CurrentCulture===修改语言文化错误====" + e.Message);
        }
    }
}

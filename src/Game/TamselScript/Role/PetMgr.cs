using System.Numerics;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Role;

/// <summary>
/// The pet dog: a hero config that joins the team as a rented hero while its lease (or the permanent dog
/// privilege) holds. Keeps whether the dog is with the team this run and whether its top-bar button may show.
/// </summary>
public sealed class PetMgr : Singleton<PetMgr>
{
    public const string TopBarFormName = "FormTopBar";

    /// <summary>True while the dog is in the team; nothing of it is saved.</summary>
    public bool HasDog { get; set; }

    /// <summary>The dog button follows the daily-task feature switch.</summary>
    public static bool IsDogFeatureOpen() => GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableDailyTask);

    /// <summary>The dog joins the team beside the leader; its top-bar button shows when the feature is open.</summary>
    public void AddDog(int configId, TeamEntry team)
    {
        HasDog = true;
        team.AddRentedHero(configId, Vector2.Zero);
        GameEntry.UI?.GetForm<FormTopBar>(TopBarFormName)?.ShowDogButton(IsDogFeatureOpen());
    }
}

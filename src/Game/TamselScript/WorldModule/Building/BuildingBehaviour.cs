using System.Numerics;
using Engine.Objects;
using TamselFramework;

namespace TamselScript.WorldModule.Building;

/// <summary>
/// The scene component of a building: which objects belong to which level, the dialog NPC and the completion
/// sound. <see cref="PlayBirth"/> plays the "building_birth" state: the shown level rises out of the ground with a
/// small overshoot.
/// </summary>
public sealed class BuildingBehaviour : Behaviour
{
    public const string BirthState = "building_birth";
    public const float BirthSeconds = 0.7f;

    public int CurrentLevel;
    public int BuildingID;
    public BuildingLevelShowInfo[] buildFinishShowList = [];
    public Transform? DialogNpc;
    public UIAudioId AudioName;

    private Transform? _animated;
    private float _birth = -1f;

    /// <summary>The state now playing ("" when none).</summary>
    public string CurrentState => _birth >= 0f ? BirthState : "";

    /// <summary>The object the birth animation scales (the first child holding the levels).</summary>
    public void SetAnimated(Transform levels) => _animated = levels;

    public void InitDialogNpc() => DialogNpc?.SceneObject.SetActive(true);

    public void ShowLevel(int level)
    {
        CurrentLevel = level;
        foreach (var entry in buildFinishShowList)
        {
            if (entry.ShowList.Length == 0) continue;
            foreach (var obj in entry.ShowList) obj.SetActive(level == entry.Level);
        }
    }

    public void PlayBirth()
    {
        if (_animated is null) return;
        _birth = 0f;
        Apply();
    }

    public void PlayAudio()
    {
        if (AudioName != UIAudioId.None) GameEntry.Audio?.PlayUIAudio(AudioName);
    }

    public void SetDialogNpcVisible(bool visible) => DialogNpc?.SceneObject.SetActive(visible);

    protected override void OnUpdate()
    {
        if (_birth < 0f) return;
        _birth += Engine.Timing.Time.DeltaTime;
        Apply();
    }

    /// <summary>Scale of the birth at a moment: from 0.2 up past 1 to 1.</summary>
    public static float BirthScale(float t)
    {
        var k = Math.Clamp(t / BirthSeconds, 0f, 1f);
        return k < 0.7f ? 0.2f + (1.12f - 0.2f) * (k / 0.7f) : 1.12f - 0.12f * ((k - 0.7f) / 0.3f);
    }

    private void Apply()
    {
        if (_animated is null) return;
        var s = BirthScale(_birth);
        _animated.LocalScale = new Vector3(1f + (s - 1f) * 0.3f, s, 1);
        if (_birth >= BirthSeconds)
        {
            _animated.LocalScale = Vector3.One;
            _birth = -1f;
        }
    }
}

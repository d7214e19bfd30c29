using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Storage;
using Engine.UI;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DungeonService;
using RoleSkillTreeNode = TamselScript.DungeonService.RoleSkillTreeNode;

namespace TamselScript.UI;

/// <summary>
/// The roguelike run's status panel: room progress with boss-room markers along it, the kill progress of the room,
/// the run's title, the buffs taken per hero, the 1x/2x speed switch and the leave button with its confirmation.
/// A passive view: the run pushes the values; the form itself only keeps the speed choice.
/// </summary>
public class FormDunPlay2MainStates : UIFormBase, IRoguelikeStatesView
{
    /// <summary>The tip when the speed may not be switched.</summary>
    public const int SpeedLockedTip = 166;

    [Serialized] public Slider? sliderProgress;
    [Serialized] public Slider? sliderCurWaveMonsterProgress;
    [Serialized] public Label? txtMonsterWaves;
    [Serialized] public RectTransform[] imgBossNodes = [];
    [Serialized] public SceneObject[] heroParts = [];
    [Serialized] public Image[] heroIcons = [];
    [Serialized] public Label[] heroSkillCount = [];
    [Serialized] public Label? txtCurWaveTitles;
    [Serialized] public UIAnimButton? btnExitDungeon;
    [Serialized] public UIAnimButton? btn1xSPD;
    [Serialized] public UIAnimButton? btn2xSPD;
    /// <summary>The developer button: hidden from the first frame on.</summary>
    [Serialized] public UIAnimButton? btnGMTool;

    private Action? _exit;
    private int _exitText = DunPlayMain2Factory.ExitDialogText;
    private Action<bool>? _onDialog;
    private bool _speedAllowed;
    private readonly List<(int RoleId, int Count)> _counts = new();

    public int TotalRooms { get; set; }
    public float Speed { get; private set; } = 1f;
    public bool SpeedSwitchAllowed => _speedAllowed;
    public IReadOnlyList<(int RoleId, int Count)> HeroCounts => _counts;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (sliderCurWaveMonsterProgress is not null) sliderCurWaveMonsterProgress.Value = 0f;
        foreach (var p in heroParts) p.SetActive(false);
        _counts.Clear();
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnGMTool?.SceneObject.SetActive(false);
        btn1xSPD?.SetClickAction(() => RequestSpeed(2f));
        btn2xSPD?.SetClickAction(() => RequestSpeed(1f));
        btnExitDungeon?.SetClickAction(OpenExitDialog);
    }

    public override void OnClose()
    {
        _onDialog = null;
        _exit = null;
        base.OnClose();
    }

    public void SetSpeedSwitchAllowed(bool allowed)
    {
        _speedAllowed = allowed;
        Speed = allowed ? DunPlayMain2Factory.StoredSpeed : 1f;
        RedrawSpeed();
    }

    /// <summary>A tap on the speed switch: refused with a tip when not allowed, else the speed is set and kept.</summary>
    public void RequestSpeed(float speed)
    {
        if (!_speedAllowed)
        {
            UIExtension.ShowFormattedTips(SpeedLockedTip, "");
            return;
        }
        Speed = speed;
        WorldModule.WorldTool.SetSpeedScale(true, speed);
        Prefs.Store.SetFloat(DunPlayMain2Factory.SpeedUpKey, speed);
        RedrawSpeed();
    }

    /// <summary>The visible button shows the current speed; tapping it switches to the other.</summary>
    private void RedrawSpeed()
    {
        var fast = Speed > 1f;
        if (btn1xSPD is not null) btn1xSPD.Transform.LocalScale = fast ? Vector3.Zero : Vector3.One;
        if (btn2xSPD is not null) btn2xSPD.Transform.LocalScale = fast ? Vector3.One : Vector3.Zero;
    }

    public void SetWaveTitle(int textId)
    {
        if (textId > 0 && txtCurWaveTitles is not null) txtCurWaveTitles.Text = UIExtension.GetString(textId);
    }

    public void SetExitAction(int kind, Action exit) => _exit = exit;

    public void SetExitHidden(bool hidden) => btnExitDungeon?.SceneObject.SetActive(!hidden);

    public void SetWaveProgress(int room)
    {
        if (sliderProgress is not null) sliderProgress.Value = RoomShare(room, TotalRooms);
        if (txtMonsterWaves is not null) txtMonsterWaves.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", room, TotalRooms);
    }

    public void SetWaveKillProgress(int remaining, int total)
    {
        if (sliderCurWaveMonsterProgress is not null) sliderCurWaveMonsterProgress.Value = KillShare(remaining, total);
    }

    /// <summary>Room progress; a run without rooms shows none.</summary>
    public static float RoomShare(int room, int total) => total > 0 ? (float)room / total : 0f;

    /// <summary>Kill progress, 1 − remaining / total; a turn without monsters shows none.</summary>
    public static float KillShare(int remaining, int total) => total > 0 ? 1f - (float)remaining / total : 0f;

    /// <summary>
    /// Marker heights along a slider of height h: the markers from the last down take the boss rooms from the last
    /// down; markers left over (the lowest) get none. Rooms beyond the markers are ignored.
    /// </summary>
    public static float?[] MarkerHeights(IReadOnlyList<int> bossRooms, int totalRooms, int markers, float height)
    {
        var result = new float?[markers];
        var entry = bossRooms.Count - 1;
        for (var m = markers - 1; m >= 0; m--, entry--)
            if (entry >= 0) result[m] = totalRooms > 0 ? height * bossRooms[entry] / totalRooms : 0f;
        return result;
    }

    public void SetBossMarkers(IReadOnlyList<int>? bossRooms, int totalRooms)
    {
        if (bossRooms is null) return;
        var h = sliderProgress?.GetComponent<RectTransform>()?.Height ?? 0f;
        var heights = MarkerHeights(bossRooms, totalRooms, imgBossNodes.Length, h);
        for (var i = 0; i < imgBossNodes.Length; i++)
        {
            var marker = imgBossNodes[i];
            if (heights[i] is { } y)
            {
                marker.AnchoredPosition = new Vector2(0f, y);
                marker.SceneObject.SetActive(true);
            }
            else marker.SceneObject.SetActive(false);
        }
    }

    /// <summary>Buffs per hero in first-seen order.</summary>
    public static List<(int RoleId, int Count)> CountPerHero(IEnumerable<RoleSkillTreeNode> picked)
    {
        var counts = new List<(int RoleId, int Count)>();
        foreach (var node in picked)
        {
            var at = counts.FindIndex(c => c.RoleId == node.RoleId);
            if (at >= 0) counts[at] = (node.RoleId, counts[at].Count + 1);
            else counts.Add((node.RoleId, 1));
        }
        return counts;
    }

    public void SetPickedBuffs(IReadOnlyList<RoleSkillTreeNode> picked)
    {
        _counts.Clear();
        _counts.AddRange(CountPerHero(picked));
        for (var i = 0; i < heroParts.Length; i++)
        {
            var shown = i < _counts.Count;
            heroParts[i].SetActive(shown);
            if (!shown) continue;
            if (i < heroIcons.Length) FormDunPlayThreeBuffChoice.ShowIcon(heroIcons[i], FormDunPlayThreeBuffChoiceVM.HeroIconOf(_counts[i].RoleId));
            if (i < heroSkillCount.Length) heroSkillCount[i].Text = _counts[i].Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetExitDialog(int textId, Action<bool> onDialog)
    {
        _exitText = textId;
        _onDialog = onDialog;
    }

    /// <summary>The leave confirmation: yes runs the exit action, either answer tells the callback it closed.</summary>
    public void OpenExitDialog()
    {
        _onDialog?.Invoke(true);
        UIExtension.ShowChoiceTips(ChoiceLayout.LeftYesRightNo, _exitText, () =>
        {
            _exit?.Invoke();
            _onDialog?.Invoke(false);
        }, () => _onDialog?.Invoke(false));
    }

    void IRoguelikeStatesView.Close() => Close();
}

using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>
/// One level of the training camp's list: the level's marker (lit once the player has reached it), its red item
/// and its three blue items, on a background that fills as the blue track climbs through the level.
/// </summary>
public class FormTrainingCampCellView : RecyclingCellView
{
    public const string BlueTrack = "blue";
    public const float DefaultCellHeight = 1160f;

    [Serialized] public SceneObject? CurrentLastLvLineGo;
    [Serialized] public Label? ItemLvText;
    [Serialized] public Image? ItemLvIcon;
    [Serialized] public Sprite? ItemLvEnableIcon;
    [Serialized] public Sprite? ItemLvUnableIcon;
    [Serialized] public FormTrainingCampRedItem? RedItem;
    [Serialized] public FormTrainingCampBlueItem? BlueItem1;
    [Serialized] public FormTrainingCampBlueItem? BlueItem2;
    [Serialized] public FormTrainingCampBlueItem? BlueItem3;
    [Serialized] public SceneObject[] fullCellBg = [];
    [Serialized] public SceneObject[] halfCellBg = [];
    [Serialized] public SceneObject? preLevelLine;
    [Serialized] public float CellHeight;

    /// <summary>The bus the camp's level-ups come on; tests set their own, else the framework's common bus.</summary>
    public static CommonEvent? EventBus { get; set; }

    internal static CommonEvent? Bus => EventBus ?? GameEntry.Event?.CommonEvent;

    private readonly OnActionHandler _onLvUp;
    private readonly OnActionHandler _onLvUpAll;
    private CommonEvent? _listening;

    public FormTrainingCampCellView()
    {
        CellHeight = DefaultCellHeight;
        _onLvUp = p => { if (p?.ToString() == BlueTrack) RefreshBackground(BlueLevel); };
        _onLvUpAll = p => { if (p is IReadOnlyDictionary<string, int> before && before.TryGetValue(BlueTrack, out var b) && b != BlueLevel) RefreshBackground(BlueLevel); };
    }

    public int Level { get; private set; }
    public int BlueSubLevel1 { get; private set; }
    public int BlueSubLevel2 { get; private set; }
    public int BlueSubLevel3 { get; private set; }

    private static int BlueLevel => FeatureCells.Services.TrainingCampBlueLevel;

    protected override void OnEnable()
    {
        _listening = Bus;
        _listening?.AddListener(CommonEventDefine.TrainingCampLvUp, _onLvUp);
        _listening?.AddListener(CommonEventDefine.TrainingCampLvUpAll, _onLvUpAll);
    }

    protected override void OnDisable()
    {
        _listening?.RemoveListener(CommonEventDefine.TrainingCampLvUp, _onLvUp);
        _listening?.RemoveListener(CommonEventDefine.TrainingCampLvUpAll, _onLvUpAll);
        _listening = null;
    }

    public void SetLevel(int level)
    {
        Level = level;
        var player = GameEntry.Item?.PlayerLevel ?? 0;
        CurrentLastLvLineGo?.SetActive(player == level);
        if (ItemLvIcon is not null) ItemLvIcon.Sprite = player < level ? ItemLvUnableIcon : ItemLvEnableIcon;
        if (ItemLvText is not null) ItemLvText.Text = level.ToString(CultureInfo.InvariantCulture);
        RedItem?.SetLevel(level);
        BlueSubLevel1 = 3 * level - 2;
        BlueSubLevel2 = 3 * level - 1;
        BlueSubLevel3 = 3 * level;
        RefreshBackground(BlueLevel);
        BlueItem1?.SetLevel(BlueSubLevel1, level);
        BlueItem2?.SetLevel(BlueSubLevel2, level);
        BlueItem3?.SetLevel(BlueSubLevel3, level);
    }

    /// <summary>Full background once the blue track has passed the level, half while it stands on its last step.</summary>
    public void RefreshBackground(int blueLevel)
    {
        foreach (var o in fullCellBg) o.SetActive(3 * Level < blueLevel);
        foreach (var o in halfCellBg) o.SetActive(blueLevel == 3 * Level);
        preLevelLine?.SetActive(blueLevel >= 3 * Level - 2 - 1);
    }

    /// <summary>The widget a tutorial step points at.</summary>
    public Component? GetGuideTarget(string name) => name switch
    {
        "RedItem" => RedItem,
        "BlueItem1" => BlueItem1,
        _ => null,
    };
}

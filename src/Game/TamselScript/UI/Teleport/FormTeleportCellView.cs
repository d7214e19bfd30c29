/*
 * Draws one row of the teleport list and reports clicks on it. SetData only stores the row and
 * sets the bar background; Refresh then writes the stored row into the labels, marks and icons, so
 * a rebound cell needs both, in that order. Cells are recycled, so Refresh sets the marks both on
 * and off and rebuilds the enemy icons from the template each time. Clicks leave through a subject
 * that lives until the cell is destroyed.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using R3;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>One teleport point of the list: name, power, picture, the enemies and boss near it, and its marks.</summary>
public sealed class FormTeleportCellView : RecyclingCellView
{
    /// <summary>One row's data; built by the form's view model.</summary>
    public sealed record CellViewData
    {
        public int PointId { get; init; }
        public int IconId { get; init; }
        /// <summary>
        /// Drawn only when BossDisplayName is not empty.
        /// </summary>
        public int ElementIconId { get; init; }
        public string Name { get; init; } = "";
        public long Power { get; init; }
        public bool IsLocked { get; init; }
        /// <summary>
        /// Overwritten by each Refresh from CurrentBuildingId, so a value set beforehand does not
        /// last.
        /// </summary>
        public bool IsCurrent { get; set; }
        public bool IsLatest { get; set; }
        public bool IsNextUnlocked { get; set; }
        /// <summary>
        /// Null draws no enemy icons, the same as an empty array.
        /// </summary>
        public int[]? EnemyIconIds { get; init; }
        public string BossDisplayName { get; init; } = "";
    }

    [Serialized] public UIAnimButton? btn;
    [Serialized] public Image? icon;
    [Serialized] public Image? iconElement;
    [Serialized] public Label? titleAtk;
    [Serialized] public Label? titleName;
    [Serialized] public Label? BossName;
    [Serialized] public SceneObject? ObjLock;
    [Serialized] public SceneObject? ObjCurrent;
    [Serialized] public SceneObject[] ObjsLatest = [];
    [Serialized] public SceneObject? Bar;
    [Serialized] public SceneObject? BarBg;
    [Serialized] public TweenAnimation? UnlockAnim;
    [Serialized] public RectTransform? enemyIconParent;
    [Serialized] public Image? enemyIconTemplate;
    [Serialized] public List<I18NText> i18NTexts = new();

    public CellViewData? Data { get; private set; }
    /// <summary>Every click publishes the row's data, also the same data again.</summary>
    public Subject<CellViewData> CellClickble { get; } = new();
    /// <summary>
    /// This class adds nothing here; it disposes and clears whatever is held when the cell is
    /// destroyed.
    /// </summary>
    public Dictionary<string, IDisposable> ClickSubscribe { get; } = new();
    /// <summary>The building the player last used; the world's unless set.</summary>
    public static Func<int> CurrentBuildingId { get; set; } = static () => WorldModule.WorldManager.Current?.LastInteractBuildingId ?? 0;

    protected override void OnCreate()
    {
        // Data is read at the click, not captured here, so a recycled cell publishes the row it
        // holds now.
        btn?.SetClickAction(() => { if (Data is not null) CellClickble.OnNext(Data); });
        enemyIconTemplate?.SceneObject.SetActive(false);
        Localize();
    }

    public void Localize() => UIFormBase.LocalizeTexts(i18NTexts);

    /// <summary>Binds a row; every row but the last shows the bar's background.</summary>
    public void SetData(CellViewData data, bool isFirst, bool isLast)
    {
        Data = data;
        BarBg?.SetActive(!isLast);
    }

    public override void RefreshCellView() => Refresh();

    public void Refresh()
    {
        if (Data is not { } d) return;
        if (titleName is not null) titleName.Text = d.Name;
        if (d.IconId != 0) UIExtension.SetIcon(icon, d.IconId);
        // With no world the default id is 0, so a point with id 12 is then not marked as current.
        d.IsCurrent = d.PointId == CurrentBuildingId();
        if (titleAtk is not null) titleAtk.Text = d.Power.ToString(CultureInfo.InvariantCulture);
        ObjCurrent?.SetActive(d.IsCurrent);
        foreach (var o in ObjsLatest) o?.SetActive(d.IsLatest);
        Bar?.SetActive(d.IsNextUnlocked);
        ObjLock?.SetActive(d.IsLocked);
        if (enemyIconParent is not null)
        {
            // Counts down because each destroyed child shortens the list. With the template at 0
            // and old icons at 1 and 2, it removes 2, then 1, and keeps 0, which is still needed
            // for cloning.
            for (var i = enemyIconParent.ChildCount - 1; i >= 0; i--)
            {
                var child = enemyIconParent.GetChild(i).SceneObject;
                if (enemyIconTemplate is null || !ReferenceEquals(child, enemyIconTemplate.SceneObject)) SceneObject.DestroyImmediate(child);
            }
            if (enemyIconTemplate is not null)
                foreach (var id in d.EnemyIconIds ?? [])
                {
                    var made = SceneObject.Instantiate(enemyIconTemplate.SceneObject, enemyIconParent);
                    // The template was deactivated in OnCreate, so its copy has to be switched on.
                    made.SetActive(true);
                    UIExtension.SetIcon(made.GetComponent<Image>(), id);
                }
        }
        var boss = d.BossDisplayName.Length > 0;
        BossName?.SceneObject.SetActive(boss);
        iconElement?.SceneObject.SetActive(boss);
        // Both boss widgets are hidden by now, so their old contents can stay.
        if (!boss) return;
        if (BossName is not null) BossName.Text = d.BossDisplayName;
        UIExtension.SetIcon(iconElement, d.ElementIconId);
    }

    public void PlayUnlockAnim() => UnlockAnim?.Restart();

    protected override void OnDestroy()
    {
        foreach (var s in ClickSubscribe.Values) s.Dispose();
        ClickSubscribe.Clear();
        CellClickble.Dispose();
    }
}

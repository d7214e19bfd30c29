using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The boss fight's result: a row for every attacker who hit the room's monsters (the hero's portrait, a bar of
/// its share of the total with the share and the damage), highest first, and the total. Closing it leaves the
/// dungeon, then runs the boss run's exit action.
/// </summary>
public class FormBossDungeonExit : UIFormBase, IRecyclingScrollerDelegate
{
    public const int TextTitle = 31203, TextTotal = 31204, TextNoDamage = 31205;
    public const float RowHeight = 130f;

    [Serialized] public UIAnimButton? _confirmBtn;
    [Serialized] public Label? textTotalNum;
    /// <summary>The line shown in place of the list when nobody hit.</summary>
    [Serialized] public Label? txtRows;
    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public RecyclingCellView? cellTemplate;

    private IReadOnlyDictionary<int, int> _damages = new Dictionary<int, int>();
    private readonly List<int> _order = new();
    private bool _setUp;

    public Action? ExitAction { get; set; }
    public int TotalDamage { get; private set; }
    public IReadOnlyList<int> Order => _order;
    public int RowCount => _order.Count;

    public override void OnOpen(object? userData)
    {
        if (!_setUp)
        {
            _setUp = true;
            _confirmBtn?.SetClickAction(Close);
            cellTemplate?.SceneObject.SetActive(false);
        }
        if (userData is IReadOnlyDictionary<int, int> damages)
        {
            _damages = damages;
            _order.Clear();
            _order.AddRange(Ordered(damages));
            TotalDamage = (int)Math.Min(int.MaxValue, damages.Values.Sum(v => (long)v));
            if (scroller is not null)
            {
                scroller.Delegate = this;
                scroller.ReloadData(0f);
            }
            base.OnOpen(userData);
            RefreshTotal();
            return;
        }
        base.OnOpen(userData);
        Close();
    }

    /// <summary>Highest damage first; equal damage by uid ascending.</summary>
    public static IEnumerable<int> Ordered(IReadOnlyDictionary<int, int> damages) =>
        damages.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key);

    /// <summary>A share of the total in whole percent, rounded up.</summary>
    public static int SharePercent(int damage, int total) => total <= 0 ? 0 : (int)Math.Ceiling((float)damage / total * 100f - 1e-4f);

    /// <summary>A row's attacker, damage and share of the total (0..1).</summary>
    public (int Uid, int Damage, float Share) Row(int index)
    {
        var uid = _order[index];
        var damage = _damages[uid];
        return (uid, damage, TotalDamage <= 0 ? 0f : (float)damage / TotalDamage);
    }

    /// <summary>A row as a line of text (for logs): the hero's name, the damage and the share.</summary>
    public string RowText(int index)
    {
        var (uid, damage, _) = Row(index);
        var name = HeroName(uid) ?? uid.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}   {1}   {2}%", name, damage, SharePercent(damage, TotalDamage));
    }

    public int CellCount(RecyclingScroller list) => _order.Count;

    public float CellSize(RecyclingScroller list, int dataIndex) => RowHeight;

    public RecyclingCellView CellView(RecyclingScroller list, int dataIndex, int cellIndex)
    {
        var view = list.GetCellView(cellTemplate!);
        view.SceneObject.SetActive(true);
        var (uid, damage, share) = Row(dataIndex);
        var row = view.Transform;
        // An attacker that is no team hero (a pet, say) keeps its place with a bare portrait.
        var icon = row.Find("iconbase/hurt_icon")?.SceneObject.GetComponent<Image>();
        var iconId = HeroIconId(uid);
        if (icon is not null)
        {
            icon.Enabled = iconId > 0;
            if (iconId > 0) UIExtension.SetIcon(icon, iconId);
        }
        if (row.Find("Slider")?.SceneObject.GetComponent<Slider>() is { } bar) bar.Value = share;
        if (row.Find("Slider/hurt_percent")?.SceneObject.GetComponent<Label>() is { } percent)
            percent.Text = SharePercent(damage, TotalDamage).ToString(CultureInfo.InvariantCulture) + "%";
        if (row.Find("Slider/hurt_value")?.SceneObject.GetComponent<Label>() is { } value)
            value.Text = damage.ToString(CultureInfo.InvariantCulture);
        return view;
    }

    private void RefreshTotal()
    {
        if (textTotalNum is not null) textTotalNum.Text = UIExtension.GetString(TextTotal) + "  " + TotalDamage.ToString(CultureInfo.InvariantCulture);
        if (txtRows is null) return;
        txtRows.SceneObject.SetActive(_order.Count == 0);
        if (_order.Count == 0) txtRows.Text = UIExtension.GetString(TextNoDamage);
    }

    public override void OnClose()
    {
        GameEntry.Event?.DispatchNoParam(GameEventId.DungeonCloseAndBackToMain);
        _damages = new Dictionary<int, int>();
        var exit = ExitAction;
        ExitAction = null;
        exit?.Invoke();
        base.OnClose();
    }

    /// <summary>An attacker uid's hero name; none for a uid that is no team hero (a pet, say).</summary>
    private static string? HeroName(int uid) =>
        RoleConfig(uid) is { } config ? UIExtension.GetString(config.NameId) : null;

    /// <summary>The portrait icon of an attacker uid's hero; 0 for a uid that is no team hero.</summary>
    private static int HeroIconId(int uid) => RoleConfig(uid)?.IconId ?? 0;

    // Also a hero whose rental ended after its hits: its row keeps its portrait.
    private static Proto_RoleConfigEntity? RoleConfig(int uid) =>
        GameEntry.World?.Comps.Find<Role.TeamEntry>()?.RoleConfigOfUid(uid) is { } id and not 0
            ? DataTableManager.Instance?.Proto_RoleConfig?.Get(id, log: false)
            : null;
}

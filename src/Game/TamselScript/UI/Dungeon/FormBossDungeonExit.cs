using System.Globalization;
using System.Text;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The boss fight's result: every attacker who hit the room's monsters with damage and share of the total,
/// highest first, and the total. Closing it leaves the dungeon, then runs the boss run's exit action.
/// </summary>
public class FormBossDungeonExit : UIFormBase
{
    public const int TextTitle = 31203, TextTotal = 31204, TextNoDamage = 31205;

    [Serialized] public UIAnimButton? _confirmBtn;
    [Serialized] public Label? textTotalNum;
    [Serialized] public Label? txtRows;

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
        }
        if (userData is IReadOnlyDictionary<int, int> damages)
        {
            _damages = damages;
            _order.Clear();
            _order.AddRange(Ordered(damages));
            TotalDamage = (int)Math.Min(int.MaxValue, damages.Values.Sum(v => (long)v));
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

    public string RowText(int index)
    {
        var uid = _order[index];
        var damage = _damages[uid];
        var name = HeroName(uid) ?? "#" + uid.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}   {1}   {2}%", name, damage, SharePercent(damage, TotalDamage));
    }

    private void RefreshTotal()
    {
        if (textTotalNum is not null) textTotalNum.Text = UIExtension.GetString(TextTotal) + "  " + TotalDamage.ToString(CultureInfo.InvariantCulture);
        if (txtRows is null) return;
        if (_order.Count == 0) { txtRows.Text = UIExtension.GetString(TextNoDamage); return; }
        var text = new StringBuilder();
        for (var i = 0; i < _order.Count; i++) text.Append(RowText(i)).Append('\n');
        txtRows.Text = text.ToString().TrimEnd();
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
    private static string? HeroName(int uid)
    {
        var team = GameEntry.World?.Comps.Find<Role.TeamEntry>();
        if (team is null || !team.MembersByUid.TryGetValue(uid, out var hero)) return null;
        var config = DataTableManager.Instance?.Proto_RoleConfig?.Get(hero.Creature.ConfigId, log: false);
        return config is null ? null : UIExtension.GetString(config.NameId);
    }
}

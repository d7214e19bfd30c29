using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// A developer screen: a long list of trade orders in a recycling list, a side bar of entries, and the centre
/// notices that announce new entries and fly to them. Trading shows a tip with what the trade brought.
/// </summary>
public sealed class FormDevTradePost : UIFormBase
{
    public const int OrderCount = 40;

    [Serialized] public UIScroller? list;
    [Serialized] public CenterNotice? notice;
    [Serialized] public RectTransform[] entries = [];

    private readonly List<TradeData> _orders = new();

    public IReadOnlyList<TradeData> Orders => _orders;
    public int Trades { get; private set; }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (_orders.Count == 0) MakeOrders();
        if (list is null) return;
        list.itemTemplate?.SceneObject.SetActive(false);
        list.OnItemCreate = Bind;
        list.SetCount(_orders.Count);
    }

    private void MakeOrders()
    {
        var candidates = DataTableManager.Instance?.Sys_OrderCandidate?.GetList();
        if (candidates is not { Count: > 0 }) return;
        for (var i = 0; i < OrderCount; i++)
            _orders.Add(new TradeData(candidates[i % candidates.Count].Id, 6 + i * 7 % 30));
    }

    private void Bind(int index, SceneObject cell)
    {
        if ((uint)index >= (uint)_orders.Count || cell.GetComponent<FormTradeCellView>() is not { } row) return;
        row.SetData(_orders[index], OnTrade);
    }

    private bool OnTrade(TradeData trade, Vector2 pos)
    {
        Trades++;
        var candidate = DataTableManager.Instance?.Sys_OrderCandidate?.Get(trade.CandidateId);
        var name = candidate is null ? "" : UIExtension.GetString(DataTableManager.Instance?.Sys_ItemId?.Get(candidate.RewardItemId)?.NameId ?? 0);
        UIExtension.ShowTipsText("+" + trade.ReceivedAmount.ToString(CultureInfo.InvariantCulture) + " " + name);
        return true;
    }

    /// <summary>The world centre of a side-bar entry: where its notice's icon lands.</summary>
    public Vector2 EntryPoint(int index) =>
        (uint)index < (uint)entries.Length && EngineObject.IsAlive(entries[index]) ? UIExtension.GetRectCenterWorld(entries[index]) : Vector2.Zero;
}

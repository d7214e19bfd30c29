using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>One grid row of the roster: a fixed number of hero cards side by side; slots past the list stay empty.</summary>
public class FormHeroCellView : RecyclingCellView
{
    [Serialized] public FormHeroRowCellView[] Cells = [];

    private readonly CompositeDisposable _subscriptions = new();
    private bool _subscribed;

    /// <summary>The clicked hero of this row, on every click.</summary>
    public Subject<HeroData> CellClickble { get; } = new();

    public FormHeroRowCellView? FirstCell => Cells.Length > 0 ? Cells[0] : null;

    public void SetRow(IReadOnlyList<HeroData> list, int first, int last)
    {
        if (!_subscribed)
        {
            _subscribed = true;
            foreach (var cell in Cells) _subscriptions.Add(cell.Clicked.Subscribe(CellClickble.OnNext));
        }
        for (var i = 0; i < Cells.Length; i++)
        {
            var index = first + i;
            Cells[i].SetHero(i <= last - first && index < list.Count ? list[index] : null);
        }
    }

    public override void RefreshCellView()
    {
        foreach (var cell in Cells) cell.Refresh();
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}

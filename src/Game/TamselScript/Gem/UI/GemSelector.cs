using Engine.Serialization;
using TamselScript.UI;

namespace TamselScript.Gem;

/// <summary>The small panel over a selected gem card: add (equip, or start replacing when the group is full), delete and info.</summary>
public sealed class GemSelector : CardSelector
{
    [Serialized] public GemDetail? _detail;

    public Action<GemDetail?>? OnShowInfo;

    public int Uid { get; private set; }

    public void Bind(int uid)
    {
        Uid = uid;
        ShowButtonsFor(GemService.Instance.IsGemEquipped(uid));
    }

    public override void OnAdd()
    {
        Close();
        var gems = GemService.Instance;
        if (gems.IsGemEquipped(Uid)) return;
        if (gems.CanEquipGem(Uid)) gems.EquipGem(Uid);
        else OnReplace?.Invoke(Uid, Transform as Engine.UI.RectTransform);
    }

    public override void OnDelete()
    {
        var gems = GemService.Instance;
        if (gems.IsGemEquipped(Uid)) gems.UnequipGem(Uid);
        Close();
    }

    public override void OnInfo()
    {
        Close();
        if (OnShowInfo is not null) OnShowInfo(_detail);
        else _detail?.OpenPreview();
    }
}

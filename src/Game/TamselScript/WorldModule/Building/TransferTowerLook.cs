/*
 * Polls the clip name last played by the TransferTower on the same object and switches two child
 * objects when it changes, so a repair during play shows without an event of its own.
 */
using Engine.Objects;

namespace TamselScript.WorldModule.Building;

/// <summary>Shows the tower's damaged or repaired parts by the clip its <see cref="TransferTower"/> plays.</summary>
public sealed class TransferTowerLook : Behaviour
{
    public const string DamagedChild = "Damaged";
    public const string RepairedChild = "Repaired";

    private TransferTower? _tower;
    private string _shown = "";

    public bool Repaired => _shown == TransferTower.IdleClip;

    protected override void OnStart() => _tower = GetComponent<TransferTower>();

    protected override void OnUpdate()
    {
        if (_tower is null || _tower.LastClip == _shown) return;
        _shown = _tower.LastClip;
        // Read after _shown is set, because Repaired compares that field; any clip other than the
        // idle one shows the damaged child.
        var repaired = Repaired;
        Transform.Find(DamagedChild)?.SceneObject.SetActive(!repaired);
        Transform.Find(RepairedChild)?.SceneObject.SetActive(repaired);
    }
}

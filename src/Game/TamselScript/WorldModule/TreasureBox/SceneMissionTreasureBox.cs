using System.Numerics;
using TamselScript.Data;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// A box that opens when its scene mission is delivered: walking near it does not open it; once the mission has a
/// finished record the box opens <see cref="OpenDelay"/> seconds later.
/// </summary>
public sealed class SceneMissionTreasureBox : TreasureBoxFeature
{
    public const float OpenDelay = 1f;

    private bool _interacting;
    private int _missionId;
    private bool _finishing;

    /// <summary>The leader stands near it (where the deliver button shows).</summary>
    public bool DeliverShown { get; private set; }

    public override Vector2 Position => Logic?.CurrentPosition() ?? Vector2.Zero;

    public override Vector2 TopPosition => Position;

    public override void SetInteracting(bool interacting) => _interacting = interacting;

    public override bool IsInteracting() => _interacting;

    public override void Init(Sys_TreasureBoxEntity row)
    {
        base.Init(row);
        _missionId = row.SceneMissionId;
        _finishing = false;
    }

    public override void RequestOpen() => DeliverShown = true;

    public override void EnterIdle() => DeliverShown = false;

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (_finishing || _missionId == 0 || Logic is not { } logic || !logic.System.World.IsSceneMissionDone(_missionId)) return;
        _finishing = true;
        logic.System.Scheduler.After(OpenDelay, () =>
        {
            if (Logic is not null) Open();
        });
    }

    protected override void OnOpened()
    {
        var logic = Logic!;
        logic.ReportOpened();
        logic.FinishOpening();
        Opened = true;
    }

    public override void Release()
    {
        base.Release();
        DeliverShown = false;
        _missionId = 0;
        _finishing = false;
    }
}

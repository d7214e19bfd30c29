using System.Numerics;
using Engine.Logging;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Field;

/// <summary>A safe place: it tests the captain's position every tick and enters or exits; it also answers points inside it.</summary>
public sealed class FieldLogic(FieldModel model) : WorldEntity, IPointInSafePlaceGetter
{
    private bool _inside;

    public Vector2 Center { get; private set; }
    public Vector2 Size { get; private set; }
    public bool Zoomed { get; private set; }
    public bool Inside => _inside;
    public FieldArt? Art { get; private set; }
    public Func<float> Random01 { get; set; } = static () => System.Random.Shared.NextSingle();

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        SetBounds(unit.WorldPoint, unit.Size);
        // Made as the map loads: the team's first steps into the place make none.
        _setAmounts ??= new WorldScheduler.Timer(SetAmounts);
        if (model.DrawArt) Art = new FieldArt(model.World.EntityRoot, unit.WorldPoint, unit.Size, false, $"SafePlace_{Uid}");
    }

    public void SetBounds(Vector2 center, Vector2 size)
    {
        Center = center;
        Size = size;
    }

    public bool Contains(Vector2 p) => MathF.Abs(p.X - Center.X) <= Size.X / 2f && MathF.Abs(p.Y - Center.Y) <= Size.Y / 2f;

    /// <summary>Within 80 % of the half size around the centre.</summary>
    public Vector2 PointInSafePlace() =>
        new(Center.X + (Random01() * 1.6f - 0.8f) * Size.X * 0.5f, Center.Y + (Random01() * 1.6f - 0.8f) * Size.Y * 0.5f);

    public override void OnUpdate(float dt)
    {
        Art?.Tick(dt);
        if (model.World.CaptainPosition is not { } captain) return;
        var now = Contains(captain);
        if (now == _inside) return;
        _inside = now;
        if (now) Enter();
        else Exit();
    }

    private void Enter()
    {
        EngineLog.Info($"安全区 {Uid} 进入");
        model.SetInside(Uid, true);
        var (world, main) = model.World.MapKind;
        if (world)
        {
            if (main) model.World.ShowMapTip(1);
            SetZoom(true);
        }
        var row = model.World.SafePlaceRow(ConfigId);
        _amountsRow = row;
        // A kept timer: walking in and out of the place again and again makes none.
        model.Scheduler.Start(_setAmounts ??= new WorldScheduler.Timer(SetAmounts), 1f);
        if (row is { BgmId: > 0 }) model.World.PlayBgm(row.BgmId);
    }

    private WorldScheduler.Timer? _setAmounts;
    private Data.Map_SafePlaceEntity? _amountsRow;

    private void SetAmounts()
    {
        if (_amountsRow is not { } row || model.Central() is not { } central) return;
        // By index: the members are an interface list, whose enumerator would be boxed.
        var members = model.World.Members;
        for (var i = 0; i < members.Count; i++) central.SetRestoreAmount(members[i].Uid, row.HealPercent * (members[i].MaxHp / 100));
    }

    private void Exit()
    {
        SetZoom(false);
        EngineLog.Info($"安全区 {Uid} 退出");
        model.SetInside(Uid, false);
    }

    private void SetZoom(bool on)
    {
        if (on == Zoomed) return;
        Zoomed = on;
        model.TweenLens(on ? CameraModule.CameraManager.SafePlaceLensSize : CameraModule.CameraManager.FieldLensSize);
    }

    public override Vector2 CurrentPosition() => Center;

    protected override void OnRelease()
    {
        if (_inside) Exit();
        _inside = false;
        Art?.Destroy();
        Art = null;
    }
}

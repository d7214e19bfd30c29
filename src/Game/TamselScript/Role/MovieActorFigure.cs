using System.Numerics;
using Engine.Objects;
using Engine.Serialization;

namespace TamselScript.Role;

/// <summary>
/// The drawn body of a cut-scene figure: a hero figure of the given look that walks while its object moves and
/// shows the last animation asked of it ("jump" hops, "wave" sways; any other name stands).
/// </summary>
public sealed class MovieActorFigure : Behaviour
{
    [Serialized] public string animName = "";

    private HeroFigure? _figure;
    private Vector3 _last;
    private Vector2 _facing = new(1f, 0f);
    private float _animTime;

    public HeroFigure Figure => _figure ??= new HeroFigure(Transform, animName);
    public string CurrentAnim { get; private set; } = "idle";

    /// <summary>Shows an animation from its start; answers its length in seconds.</summary>
    public float Play(string name, bool loop)
    {
        CurrentAnim = string.IsNullOrEmpty(name) ? "idle" : name;
        _animTime = 0f;
        return 1f;
    }

    protected override void OnStart() => _last = Transform.Position;

    protected override void OnLateUpdate()
    {
        var dt = Engine.Timing.Time.DeltaTime;
        var p = Transform.Position;
        var step = new Vector2(p.X - _last.X, p.Y - _last.Y);
        var walking = step.LengthSquared() > 1e-8f;
        if (walking) _facing = step;
        _last = p;
        _animTime += dt;
        var figure = Figure;
        figure.Tick(dt, _facing, walking, p.Y);
        var lift = CurrentAnim switch
        {
            "jump" => MathF.Abs(MathF.Sin(_animTime * 6f)) * 0.25f,
            _ => 0f,
        };
        var sway = CurrentAnim == "wave" ? MathF.Sin(_animTime * 8f) * 0.15f : 0f;
        figure.Root.LocalPosition = new Vector3(0f, lift, 0f);
        figure.Root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway);
    }
}

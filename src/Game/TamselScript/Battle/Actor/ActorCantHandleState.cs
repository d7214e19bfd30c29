using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// The displacement of a creature that takes no orders: knocked back or aside from the source of the hit, knocked
/// up in place (an arc), or pulled toward where the bullet hit; or a skill's timed move. The move runs at constant
/// speed for its whole time on the battle clock.
/// </summary>
public sealed class ActorCantHandleState
{
    public const float Gravity = 9.8f;

    private float _displaceTime = -1f;
    private float _displaceSpeed;
    private Vector2 _dir;
    private bool _isUpInY;
    private float _initialVelocity;
    private float _totalDeltaIncrement;
    private float _lastHeight;

    public bool IsMoving => _displaceTime > 0f;
    /// <summary>The body's height over its feet (the arc of a knock-up).</summary>
    public float Height { get; private set; }
    public Vector2 Direction => _dir;
    public float Speed => _displaceSpeed;

    /// <summary>The reaction to a hit from <paramref name="source"/>; <paramref name="forcePoint"/> is where a pulling bullet hit.</summary>
    public void HandleOnStun(HitEffectType reaction, Vector2 self, Vector2 source, float distance, Vector2 forcePoint, double now)
    {
        if (BattleKindRecorder.Current is not null) BattleKindRecorder.Record(BattleKindGroup.Stun, (int)reaction);
        var away = self - source;
        var v = away.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(away);
        switch (reaction)
        {
            case HitEffectType.StunBounce:
            {
                var c = MathF.Cos(-MathF.PI / 4f);
                var s = MathF.Sin(-MathF.PI / 4f);
                var turned = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
                HandleDisplacement(self, self + distance * turned, 0.2f, distance, 0f, now);
                break;
            }
            case HitEffectType.StunBeatBack:
                HandleDisplacement(self, self + distance * v, 0.2f, distance, 0f, now);
                break;
            case HitEffectType.StunFly:
                HandleDisplacement(self, self, distance, distance, distance, now);
                break;
            case HitEffectType.Suction:
                HandleDisplacement(self, forcePoint, 0.2f, distance, 0f, now);
                break;
        }
    }

    public void HandleDisplacement(Vector2 from, Vector2 target, float time, float distance, float yHeight, double now)
    {
        if (time <= 0f) return;
        _displaceTime = (float)now + time;
        var delta = target - from;
        var len = delta.Length();
        _displaceSpeed = distance != 0f ? MathF.Abs(distance) / time : len / time;
        _dir = len > 0.00001f ? delta / len : Vector2.Zero;
        _isUpInY = false;
        if (yHeight > 0f)
        {
            _totalDeltaIncrement = 0f;
            _isUpInY = true;
            _initialVelocity = Gravity * time * 0.5f;
        }
    }

    /// <summary>One tick: the step the creature moves by (zero when nothing runs).</summary>
    public Vector2 Tick(double now, float dt)
    {
        if (_displaceTime > 0f && now < _displaceTime)
        {
            if (_isUpInY)
            {
                Height = CalculateVerticalDistance(_initialVelocity, _totalDeltaIncrement, dt);
                _totalDeltaIncrement += dt;
            }
            return dt * _dir * _displaceSpeed;
        }
        if (_displaceTime > 0f) End();
        return Vector2.Zero;
    }

    public float CalculateVerticalDistance(float up, float t, float dt)
    {
        var raw = MathF.Exp(-0.3f * t) * (up * t - 0.5f * Gravity * t * t);
        var k = Math.Clamp(dt * 8f, 0f, 1f);
        _lastHeight += (raw - _lastHeight) * k;
        return _lastHeight;
    }

    /// <summary>Leaving the state: the move ends and the body is back on its feet.</summary>
    public void End()
    {
        _displaceTime = -1f;
        _isUpInY = false;
        Height = 0f;
    }

    /// <summary>As a new one: nothing running, no height, no direction.</summary>
    public void Reset()
    {
        End();
        _displaceSpeed = 0f;
        _dir = Vector2.Zero;
        _initialVelocity = 0f;
        _totalDeltaIncrement = 0f;
        _lastHeight = 0f;
    }
}

/*
 * Stands in for an actor render with a single circle under the creature's root object. Clip calls
 * and facing go to a ClipBody, while colour effects and hit shakes only set countdowns here. Tick
 * runs those down and derives the disc's colour, offset and scale from them, so nothing shows
 * until the next Tick.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// A creature without drawn art in a developer scene: a coloured disc that flashes on colour effects and shakes
/// on hits, its clips timed by a clip body.
/// </summary>
public sealed class ShapeBody : IActorRender
{
    public const float ShakeSeconds = 0.23f;

    private readonly Creature _owner;
    private readonly ClipBody _clips;
    private readonly Color _color;
    private float _flash;
    private int _flashId;
    private float _shake;

    public ShapeBody(Creature owner, BattleClipLibrary clips, SceneObject parent, Color color)
    {
        _owner = owner;
        _clips = new ClipBody(owner, clips);
        _color = color;
        var o = new SceneObject("Body");
        o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = Vector3.Zero;
        Disc = o.AddComponent<ShapeRenderer>();
        Disc.Shape = ShapeKind.Circle;
        Disc.Size = new Vector2(owner.Radius, owner.Radius);
        Disc.Color = color;
        Disc.SortingOrder = 2;
    }

    public ShapeRenderer Disc { get; }
    public Vector2 Position => _owner.Position;

    /// <summary>One frame of the flash and the shake.</summary>
    public void Tick(float dt, int frame)
    {
        _flash -= dt;
        _shake -= dt;
        Disc.Color = _flash > 0f ? DevColorFlash.TintOf(_flashId) : _color;
        // The offset fades with the time left and changes sign with the frame's parity: with 0.115
        // s left it is 0.03, to the right on even frames and to the left on odd ones.
        var jitter = _shake > 0f ? 0.06f * _shake / ShakeSeconds * ((frame & 1) == 0 ? 1f : -1f) : 0f;
        Disc.Transform.LocalPosition = new Vector3(jitter, 0f, 0f);
        // The height takes the inverse of the width factor, so the disc keeps its area: with 0.115
        // s left, 1.125 wide and about 0.889 high.
        var s = _shake > 0f ? 1f + 0.25f * _shake / ShakeSeconds : 1f;
        Disc.Transform.LocalScale = new Vector3(s, 1f / s, 1f);
    }

    public float PlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode) =>
        _clips.PlayAnim(animName, isLoop, onComplete, onFailed, mode);

    public void SetAnimEventAction(AnimEventType eventType, Action? action) => _clips.SetAnimEventAction(eventType, action);

    public void PlayColorEffect(int id)
    {
        _flash = DevColorFlash.Seconds;
        _flashId = id;
    }

    public void PlayHitShake() => _shake = ShakeSeconds;
    public void FaceTo(Vector2 aim, bool isDirection) => _clips.FaceTo(aim, isDirection);
    /// <summary>
    /// Nothing is drawn, but the callback runs at once so that a caller waiting for the effect can
    /// go on.
    /// </summary>
    public void PlayEffect(int effectId, int fromId, Action? onComplete) => onComplete?.Invoke();
}

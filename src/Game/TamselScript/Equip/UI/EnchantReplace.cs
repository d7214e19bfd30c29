/*
 * Moves one enchantment card between screen positions while a replacement is being chosen. ShowAt
 * and ShowIncoming place the card at a world point, fill it and tween it to the anchor; FlyTo then
 * tweens it to a target, hides it and reports back. A press on the empty area only raises
 * OnCancle, leaving the rest to the subscriber.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using TamselScript.Gem;

namespace TamselScript.Equip;

/// <summary>The card that flies in when a full group needs a replacement and flies onto the card it replaces; the empty area cancels.</summary>
public sealed class EnchantReplace : Behaviour
{
    public const float FlySeconds = 0.5f;

    [Serialized] public EnchantDetail? _enchantView;
    [Serialized] public Transform? _anchor;
    [Serialized] public OnButtonPressed? _emptyPlace;

    public Action? OnCancle;

    protected override void OnCreate()
    {
        if (_emptyPlace is not null) _emptyPlace.OnBtnUp = _ => OnCancle?.Invoke();
    }

    public void ShowAt(int configId, Vector3 world)
    {
        if (_enchantView is null || _anchor is null) return;
        _enchantView.Transform.Position = world with { Z = 0 };
        _enchantView.SetConfigId(configId);
        _enchantView.SceneObject.SetActive(true);
        // The target is the anchor's local position, so card and anchor must share the same parent
        // space for them to meet.
        _enchantView.Transform.TweenLocalPosition(_anchor.LocalPosition, FlySeconds);
    }

    public void ShowIncoming(int id, Vector3 world)
    {
        if (_enchantView is null || _anchor is null) return;
        _enchantView.Transform.Position = world with { Z = 0 };
        // An id with a record shows that record in display-only mode; otherwise the id is taken as
        // a config id.
        if (EnchantService.Instance.GetEnchant(id) is { } record) _enchantView.SetEnchant(record, true);
        else _enchantView.SetConfigId(id);
        _enchantView.SceneObject.SetActive(true);
        _enchantView.Transform.TweenLocalPosition(_anchor.LocalPosition, FlySeconds);
    }

    public void FlyTo(Vector3 world, Action? done)
    {
        if (_enchantView is null)
        {
            done?.Invoke();
            return;
        }
        _enchantView.Transform.TweenPosition(world with { Z = 0 }, FlySeconds).OnComplete(() =>
        {
            _enchantView.SceneObject.SetActive(false);
            // Clearing the callback before calling it ensures it runs once at most, even if
            // completion is signalled again.
            var once = done;
            done = null;
            once?.Invoke();
        });
    }

    public void ConfirmAt(Vector3 world, Action? done) => FlyTo(world, done);
}

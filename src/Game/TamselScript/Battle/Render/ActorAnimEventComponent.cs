using System.Globalization;
using Engine.Animation;
using Engine.Objects;

namespace TamselScript.Battle;

/// <summary>Receives the events authors put in an actor's clips and forwards them to the actions its render binds.</summary>
public sealed class ActorAnimEventComponent : Behaviour, IAnimationEventTarget
{
    public Action? onReach;
    public Action? onBullet;
    public Action? onBulletOnce;
    public Action<int>? onChangeColor;

    public void SetReachAction(Action? action) => onReach = action;
    public void SetChangeColorAction(Action<int>? action) => onChangeColor = action;

    public void reach() => onReach?.Invoke();
    public void bullet() => onBullet?.Invoke();
    public void bulletonce() => onBulletOnce?.Invoke();
    public void changecolor(int colorId) => onChangeColor?.Invoke(colorId);

    public void OnAnimationEvent(string function, string parameter)
    {
        switch (function)
        {
            case "reach": reach(); break;
            case "bullet": bullet(); break;
            case "bulletonce": bulletonce(); break;
            // A missing or unreadable colour id is 0, which the render reads as its default colour.
            case "changecolor":
                changecolor(int.TryParse(parameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0);
                break;
        }
    }
}

using Engine;
using Engine.Objects;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>The colour component of developer-scene actors: a short tint of the whole body (the shadow aside) per colour effect.</summary>
public sealed class DevColorFlash : Behaviour, IActorColor
{
    public const float Seconds = 0.15f;

    public float Left;
    public int Last;
    public int Count;
    private SpriteRenderer[] _body = [];

    public void Init(CreateType kind, int templateId, bool colorVariant) => _body = SceneObject.GetComponentsInChildren<SpriteRenderer>().ToArray();

    public void PlayColorEffect(int id)
    {
        Last = id;
        Count++;
        Left = Seconds;
    }

    public void SetOutline(bool on) { }
    public void ResetColor() => Left = 0f;

    /// <summary>The tint of a colour effect: healing green, critical orange, other hits red.</summary>
    public static Color TintOf(int id) => id switch
    {
        101 => new Color(150, 255, 150, 255),
        107 => new Color(255, 190, 120, 255),
        _ => new Color(255, 140, 140, 255),
    };

    protected override void OnUpdate()
    {
        if (Left > 0f) Left -= EngineRuntime.Current.Clock.DeltaTime;
        var tint = Left > 0f ? TintOf(Last) : Color.White;
        foreach (var r in _body) if (r.SceneObject.Name != "shadow") r.Color = tint;
    }
}

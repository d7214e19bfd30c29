namespace TamselScript.Battle;

/// <summary>What a battle needs of a clip: its length, whether it loops, and its events in time order.</summary>
public sealed class BattleClip
{
    public string Name = "";
    public float Length;
    public bool Loop;
    public (float Time, AnimEventType Type)[] Events = [];

    /// <summary>The event type of a clip event's function name ("reach", "bullet", "bulletonce", "changecolor").</summary>
    public static AnimEventType EventOf(string function) => function switch
    {
        "reach" => AnimEventType.ReachEvent,
        "bullet" => AnimEventType.BulletEvent,
        "bulletonce" => AnimEventType.BulletOnceEvent,
        "changecolor" => AnimEventType.ChangeColor,
        _ => AnimEventType.None,
    };

    public static BattleClip From(Engine.Animation.AnimationClip clip) => new()
    {
        Name = clip.Name,
        Length = clip.Duration,
        Loop = clip.Loop,
        Events = clip.Events.Select(e => (e.Time, EventOf(e.Function))).Where(e => e.Item2 != AnimEventType.None).OrderBy(e => e.Time).ToArray(),
    };
}

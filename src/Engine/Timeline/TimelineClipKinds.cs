using System.Text.Json.Nodes;

namespace Engine.Timeline;

/// <summary>
/// The clip kinds a timeline file may use, by track kind: each makes a clip's content from the clip's "args"
/// object. The animation, activation and audio kinds are built in; the game registers its own.
/// </summary>
public sealed class TimelineClipKinds
{
    public const string Animation = "Animation";
    public const string Activation = "Activation";
    public const string Audio = "Audio";

    private readonly Dictionary<string, Func<JsonObject, IPlayableAsset>> _kinds = new(StringComparer.Ordinal);

    /// <summary>A set with the three built-in kinds.</summary>
    public TimelineClipKinds()
    {
        Register(Animation, AnimationPlayableAsset.FromArgs);
        Register(Activation, ActivationPlayableAsset.FromArgs);
        Register(Audio, AudioPlayableAsset.FromArgs);
    }

    /// <summary>
    /// Adds (or replaces) a kind. The factory gets the clip's "args" (an empty object when the clip has none) and
    /// throws <see cref="InvalidDataException"/> for arguments it cannot use.
    /// </summary>
    public void Register(string trackKind, Func<JsonObject, IPlayableAsset> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(trackKind);
        ArgumentNullException.ThrowIfNull(create);
        _kinds[trackKind] = create;
    }

    public bool IsRegistered(string trackKind) => _kinds.ContainsKey(trackKind);

    internal bool TryGet(string trackKind, out Func<JsonObject, IPlayableAsset> create) => _kinds.TryGetValue(trackKind, out create!);
}

using Engine.Animation;
using Main;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>The clips of the battle's casters by name, read from the clip files of their actor folders.</summary>
public sealed class BattleClipLibrary
{
    /// <summary>The actor folders whose clips casters play.</summary>
    public static readonly string[] Folders = ["actors/hero_knight", "actors/battle"];

    private readonly Dictionary<string, BattleClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;

    public void Add(BattleClip clip) => _clips[clip.Name] = clip;

    public BattleClip? Find(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Reads every "*.clip.json" of the folders under a content root; an unreadable clip is logged and skipped.</summary>
    public static BattleClipLibrary Load(string contentRoot)
    {
        var library = new BattleClipLibrary();
        var assets = new ContentAssets(contentRoot);
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.clip.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    if (assets.Load<AnimationClip>(folder + "/" + Path.GetFileName(file)) is { } clip) library.Add(BattleClip.From(clip));
                }
                catch (DocumentException e)
                {
                    GameEntry.LogError(LogCategory.Actor, "battle clip {0} unreadable: {1}", file, e.Message);
                }
            }
        }
        return library;
    }
}

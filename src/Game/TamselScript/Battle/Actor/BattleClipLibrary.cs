using Engine.Animation;
using Main;
using Engine.Serialization;
using TamselFramework;

namespace TamselScript.Battle;

/// <summary>The clips of the battle's casters by name, read from the clip files of their actor folders.</summary>
public sealed class BattleClipLibrary
{
    /// <summary>The actor folders whose clips casters play; the figure folder's clips also turn the drawn figures' parts.</summary>
    public static readonly string[] Folders = ["actors/hero_knight", "actors/battle", FigureFolder];

    /// <summary>The clips of the drawn figures: their keys turn the figure's parts by path under its root.</summary>
    public const string FigureFolder = "actors/figure";

    private readonly Dictionary<string, BattleClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _figureClips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;

    public void Add(BattleClip clip) => _clips[clip.Name] = clip;

    public BattleClip? Find(string name) => _clips.GetValueOrDefault(name);

    /// <summary>A clip of a drawn figure as authored (with its part turns); none when no figure clip has the name.</summary>
    public AnimationClip? FindFigureClip(string name) => _figureClips.GetValueOrDefault(name);

    /// <summary>Takes every clip of another library (a later read of more folders).</summary>
    public void AddFrom(BattleClipLibrary other)
    {
        foreach (var clip in other._clips.Values) Add(clip);
        foreach (var clip in other._figureClips.Values) _figureClips[clip.Name] = clip;
    }

    public void AddFigureClip(AnimationClip clip)
    {
        _figureClips[clip.Name] = clip;
        Add(BattleClip.From(clip));
    }

    private static readonly object s_aheadLock = new();
    private static (string Root, Task<(BattleClipLibrary Library, List<(string File, string Error)> Faults)> Read)? s_ahead;

    /// <summary>Starts reading the clips under a content root on a worker; the next <see cref="Load"/> of that root takes them.</summary>
    public static void Prefetch(string contentRoot)
    {
        lock (s_aheadLock)
            if (s_ahead?.Root != contentRoot) s_ahead = (contentRoot, Task.Run(() => Read(contentRoot)));
    }

    /// <summary>Reads every "*.clip.json" of the folders under a content root; an unreadable clip is logged and skipped.</summary>
    public static BattleClipLibrary Load(string contentRoot)
    {
        Task<(BattleClipLibrary, List<(string File, string Error)>)>? ahead = null;
        lock (s_aheadLock)
            if (s_ahead is { } a && a.Root == contentRoot)
            {
                ahead = a.Read;
                s_ahead = null;
            }
        var (library, faults) = ahead?.Result ?? Read(contentRoot);
        foreach (var (file, error) in faults) GameEntry.LogError(LogCategory.Actor, "battle clip {0} unreadable: {1}", file, error);
        return library;
    }

    // Logs nothing itself: it may run on a worker.
    private static (BattleClipLibrary Library, List<(string File, string Error)> Faults) Read(string contentRoot)
    {
        var library = new BattleClipLibrary();
        var faults = new List<(string File, string Error)>();
        var assets = new ContentAssets(contentRoot);
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(contentRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.clip.json").Order(StringComparer.Ordinal))
            {
                try
                {
                    if (assets.Load<AnimationClip>(folder + "/" + Path.GetFileName(file)) is not { } clip) continue;
                    if (folder == FigureFolder) library.AddFigureClip(clip);
                    else library.Add(BattleClip.From(clip));
                }
                catch (DocumentException e)
                {
                    faults.Add((file, e.Message));
                }
            }
        }
        return (library, faults);
    }
}

using System.Collections;
using Engine.Routines;

namespace Engine.Assets.Bundles;

/// <summary>
/// A bundle being opened in the background. It is done on a later frame, once the bundle has been added to the
/// loaded list (or refused); <see cref="AssetBundle"/> is null when it could not be loaded.
/// </summary>
public sealed class AssetBundleCreateRequest : IAsyncOperation
{
    internal AssetBundleCreateRequest(Task<(AssetBundle?, string?)> opening, string source)
    {
        Source = source;
        EngineRuntime.Current.Routines.Start(null, Finish(opening));
    }

    /// <summary>The file path, or a note that the bundle came from memory.</summary>
    public string Source { get; }
    public AssetBundle? AssetBundle { get; private set; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public bool IsCancelled { get; private set; }

    /// <summary>
    /// Gives up on the load: the bundle, once opened, is closed without joining the loaded list (so a bundle of
    /// the same name loaded meanwhile by other means is not refused, and nothing is logged).
    /// </summary>
    public void Cancel()
    {
        if (!IsDone) IsCancelled = true;
    }

    private IEnumerator Finish(Task<(AssetBundle?, string?)> opening)
    {
        yield return null;
        while (!opening.IsCompleted) yield return null;
        var (bundle, error) = opening.IsCompletedSuccessfully ? opening.Result : (null, opening.Exception?.GetBaseException().Message);
        if (IsCancelled) bundle?.CloseArchive();
        else AssetBundle = AssetBundle.Register(bundle, error, Source);
        IsDone = true;
    }
}

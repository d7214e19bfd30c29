using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A scene being loaded or unloaded over several frames. <see cref="Progress"/> runs from 0 to 1 and reaches 1 in the
/// frame the operation is done; <see cref="Error"/> says why it failed (then <see cref="Scene"/> of a load is null).
/// </summary>
public sealed class SceneOperation : IAsyncOperation
{
    private List<Action<SceneOperation>>? _completed;

    internal SceneOperation(string path) => Path = path;

    /// <summary>The scene's asset path.</summary>
    public string Path { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDone { get; private set; }
    public float Progress { get; internal set; }
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error is null;

    /// <summary>Runs <paramref name="callback"/> when the operation is done (at once when it already is).</summary>
    public void OnCompleted(Action<SceneOperation> callback)
    {
        if (IsDone) { callback(this); return; }
        (_completed ??= new List<Action<SceneOperation>>()).Add(callback);
    }

    internal void Finish(string? error)
    {
        if (IsDone) return;
        Error = error;
        if (error is null) Progress = 1f;
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        if (callbacks is null) return;
        foreach (var c in callbacks) c(this);
    }
}

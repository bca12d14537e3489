namespace Singoff.Engine;

/// <summary>
/// Progress of an asynchronous scene load. <see cref="progress"/> runs from 0 to 0.9 while the scene is built and
/// stays at 0.9 while <see cref="allowSceneActivation"/> is false; activation then wakes the scene's objects,
/// sets <see cref="isDone"/> and <see cref="progress"/> 1 and raises <see cref="completed"/>.
/// A routine may yield the operation to wait for it.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>Whether the scene may activate as soon as it is built (true by default).</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Set when the build failed; the scene is then unloaded and the operation done.</summary>
    public Exception? error { get; internal set; }

    public event Action<AsyncOperation>? completed;

    internal void RaiseCompleted()
    {
        try { completed?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e, "Exception in scene load completion of " + sceneName); }
    }
}

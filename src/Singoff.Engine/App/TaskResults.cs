namespace Singoff.Engine;

/// <summary>Results of background work read on the frame that finds it finished, without ever waiting for it.</summary>
public static class TaskResults
{
    /// <summary>The value of a task that completed successfully; null while it runs, after a fault or a cancel, or for no task.</summary>
    public static T? Done<T>(Task<T?>? task) where T : class
    {
        if (task is not { IsCompletedSuccessfully: true }) return null;
#pragma warning disable RS0030 // The task has completed successfully: reading its value does not wait.
        return task.Result;
#pragma warning restore RS0030
    }
}

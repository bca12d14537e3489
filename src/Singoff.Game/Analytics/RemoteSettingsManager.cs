using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Platform;

namespace Singoff.Game.Analytics;

/// <summary>
/// The game's side of remote configuration: installs the four defaults, makes the run's one fetch and reports how it
/// went. The fetch completes on a worker thread; <see cref="FetchComplete"/> reads the outcome there and hands the
/// success callback (and the start of the activation before it) to the main thread.
/// </summary>
public sealed class RemoteSettingsManager
{
    /// <summary>The success callback of the latest fetch.</summary>
    public Action? m_FetchSuccessCallback;

    // Taken on the main thread at first use, so a completion never makes a service from a worker thread.
    IRemoteConfig? m_RemoteConfig;

    IRemoteConfig remoteConfig => m_RemoteConfig ??= Platforms.cloud.remoteConfig;

    /// <summary>Installs the defaults of the four remote settings.</summary>
    public void SetupDefaultConfigs()
    {
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            { "remote_inter_time", 20 },
            { "remote_aoa", false },
            { "remote_aoa_time", 15 },
            { "remote_show_ads_ingame", false },
        };
        SetupDefaultConfigs(defaults);
    }

    /// <summary>Hands the table to the service as its defaults without waiting; nothing for no table, failures swallowed.</summary>
    public void SetupDefaultConfigs(IDictionary<string, object>? defaults)
    {
        if (defaults == null) return;
        try
        {
            Forget(remoteConfig.SetDefaultsAsync(defaults));
        }
        catch (Exception)
        {
            // The game runs on whatever the service answers without defaults.
        }
    }

    /// <summary>Stores the callback and fetches straight from the server; <see cref="FetchComplete"/> follows on a worker thread.</summary>
    public void FetchData(Action? fetchSuccessCallback)
    {
        m_FetchSuccessCallback = fetchSuccessCallback;
        try
        {
            remoteConfig.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete, TaskScheduler.Default);
        }
        catch (Exception)
        {
            // No fetch this run; the callback never runs.
        }
    }

    /// <summary>
    /// Logs the fetch's outcome. On success the activation, its line and the callback are handed to the main thread
    /// together, in that order, so the callback's readers see the values active before this fetch's activation.
    /// </summary>
    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Debug.Log("Fetch canceled.");
        else if (fetchTask.IsFaulted)
        {
            _ = fetchTask.Exception; // observed: the line below is all the game says about it
            Debug.Log("Fetch encountered an error.");
        }
        else if (fetchTask.IsCompleted) Debug.Log("Fetch completed successfully!");

        var info = remoteConfig.info;
        switch (info.lastFetchStatus)
        {
            case LastFetchStatus.Success:
                MainThread.Post(() => OnFetchSucceeded(info.fetchTime));
                break;
            case LastFetchStatus.Failure:
                switch (info.lastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Debug.Log("Fetch throttled until " + FormatTime(info.throttledEndTime));
                        break;
                    case FetchFailureReason.Error:
                        Debug.Log("Fetch failed for unknown reason");
                        break;
                    case FetchFailureReason.Invalid:
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>The service's current value for the key: the activated remote value, else the installed default.</summary>
    public ConfigValue GetValues(string key) => remoteConfig.GetValue(key);

    void OnFetchSucceeded(DateTime fetchTime)
    {
        try
        {
            Forget(remoteConfig.FetchAndActivateAsync());
        }
        catch (Exception)
        {
            // The fetched values stay unactivated; the current ones hold.
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", FormatTime(fetchTime)));
        m_FetchSuccessCallback?.Invoke();
    }

    static string FormatTime(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    // Observes a task nobody waits for, so its failure is not reported as unobserved.
    static void Forget(Task task) =>
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

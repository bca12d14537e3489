namespace Singoff.Game.Platform;

/// <summary>
/// The local stand-in of the cloud service. Its dependency check answers <see cref="LocalServiceSettings.cloudStatus"/>
/// on a worker thread after <see cref="LocalServiceSettings.dependencyDelayMs"/>, like a real service whose check
/// completes off the main thread; remote configuration and analytics live in the data folder.
/// </summary>
public sealed class LocalCloudService : ICloudService
{
    readonly LocalServiceSettings m_Settings;

    public LocalCloudService(LocalServiceSettings settings, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(dataDir);
        m_Settings = settings;
        remoteConfig = new LocalRemoteConfig(settings, dataDir);
        analytics = new LocalAnalyticsService(dataDir);
    }

    public IRemoteConfig remoteConfig { get; }

    public IAnalyticsService analytics { get; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // Read now: the answer belongs to the moment of the call, whatever the settings become later.
        int delay = Math.Max(0, m_Settings.dependencyDelayMs);
        DependencyStatus status = m_Settings.cloudStatus;
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            return status;
        });
    }
}

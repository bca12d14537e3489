namespace Singoff.Game.Platform;

/// <summary>
/// The cloud service: a dependency check, then remote configuration and analytics. Its tasks complete on worker
/// threads; whoever continues them hands game effects to the main thread.
/// </summary>
public interface ICloudService
{
    /// <summary>Checks (and fixes, where it can) what the service needs; completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    IRemoteConfig remoteConfig { get; }

    IAnalyticsService analytics { get; }
}

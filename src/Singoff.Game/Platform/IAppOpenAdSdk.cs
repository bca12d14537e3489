namespace Singoff.Game.Platform;

/// <summary>The app-open advertisement SDK: loads one ad at a time for an ad unit.</summary>
public interface IAppOpenAdSdk
{
    /// <summary>Loads an app-open ad; the completion (on the main thread) gets the ad or an error.</summary>
    void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completion);
}

/// <summary>A loaded app-open advertisement: shown at most once. Its events are raised on the main thread.</summary>
public interface IAppOpenAd
{
    void Show();

    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdImpressionRecorded;
    event Action<AdValue>? OnAdPaid;
}

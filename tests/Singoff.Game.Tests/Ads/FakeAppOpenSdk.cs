/*
 * Lets a test decide when, and with what result, each app-open load ends. Load records the request
 * and queues its completion; Deliver or Fail takes the oldest completion and calls it directly, so
 * the callback has run by the time either returns. A delivered ad does nothing by itself: Show
 * only raises a counter, and its events fire only through the Raise methods.
 */
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Ads;

/// <summary>An app-open ads SDK whose loads wait until the test delivers an ad or an error, oldest first.</summary>
sealed class FakeAppOpenSdk : IAppOpenAdSdk
{
    readonly Queue<Action<IAppOpenAd?, AdError?>> m_Pending = new();

    public readonly List<(string adUnitId, ScreenOrientation orientation)> requests = new();

    public void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completion)
    {
        requests.Add((adUnitId, orientation));
        m_Pending.Enqueue(completion);
    }

    public FakeAppOpenAd Deliver()
    {
        var ad = new FakeAppOpenAd();
        Next()(ad, null);
        return ad;
    }

    public void Fail(string message) => Next()(null, new AdError(AdErrorCode.NoFill, message));

    /// <summary>
    /// Takes the completion off the queue before it is called, so a load started inside the
    /// callback waits behind the others. With nothing waiting it throws, so a surplus Deliver or
    /// Fail stops the test.
    /// </summary>
    Action<IAppOpenAd?, AdError?> Next() =>
        m_Pending.Count > 0 ? m_Pending.Dequeue() : throw new InvalidOperationException("FakeAppOpenSdk: no load is waiting");
}

/// <summary>An app-open ad that counts its shows; the test raises its events.</summary>
sealed class FakeAppOpenAd : IAppOpenAd
{
    public int showCount;

    public void Show() => showCount++;

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    public void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    public void RaiseFailed(string message) => OnAdFullScreenContentFailed?.Invoke(new AdError(AdErrorCode.DisplayFailed, message));

    public void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    public void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    public void RaisePaid(string currency, long value) => OnAdPaid?.Invoke(new AdValue(currency, value));
}

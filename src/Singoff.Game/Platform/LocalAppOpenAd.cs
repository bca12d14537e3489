namespace Singoff.Game.Platform;

/// <summary>
/// An app-open ad loaded from the local network: shown at most once, as a full-screen overlay. Its opened,
/// impression and paid events come as the overlay covers the game, so that whoever shows it knows an ad is on screen
/// before the game hears it went to the background and came back; the closed event reaches the game in its first
/// frame after the ad. A second show, or a show while another ad covers the game, fails to present.
/// </summary>
internal sealed class LocalAppOpenAd : IAppOpenAd
{
    readonly LocalAdNetwork m_Network;
    bool m_ShowAsked;

    public LocalAppOpenAd(LocalAdNetwork network, string adUnitId, bool displayFails)
    {
        m_Network = network;
        this.adUnitId = adUnitId;
        this.displayFails = displayFails;
    }

    public string adUnitId { get; }

    /// <summary>Loaded under "displayfail": its show fails to present.</summary>
    public bool displayFails { get; }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    public void Show()
    {
        if (m_ShowAsked)
        {
            m_Network.FailAppOpen(this, new AdError(AdErrorCode.DisplayFailed, "this app-open ad was already shown; load another"));
            return;
        }
        m_ShowAsked = true;
        m_Network.ShowAppOpen(this);
    }

    internal void RaiseOpened(AdValue paid)
    {
        LocalAdEvents.Raise(OnAdFullScreenContentOpened, "app-open opened");
        LocalAdEvents.Raise(OnAdImpressionRecorded, "app-open impression");
        LocalAdEvents.Raise(OnAdPaid, paid, "app-open paid");
    }

    internal void RaiseClosed() => LocalAdEvents.Raise(OnAdFullScreenContentClosed, "app-open closed");

    internal void RaiseFailed(AdError error) => LocalAdEvents.Raise(OnAdFullScreenContentFailed, error, "app-open failed");
}

/*
 * Checks how SocialSdkManager starts the social SDK, takes over its user id and pauses the game
 * while the SDK covers it. Each test installs a LocalSocialSdk in Platforms.social, adds the
 * manager to a new GameObject and steps the headless host. Start runs in the first frame and
 * initialisation completes in the second, so the other tests advance two frames before they look
 * at the result or act on it.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Analytics;
using Singoff.Game.Platform;

namespace Singoff.Game.Tests.Analytics;

[Collection("World")]
public class SocialSdkManagerTests
{
    /// <summary>
    /// Call this before the frame that runs the manager's Start, so that the manager finds this SDK
    /// in Platforms.social.
    /// </summary>
    static LocalSocialSdk InstallSdk(bool succeeds, string userId)
    {
        var sdk = new LocalSocialSdk(new LocalServiceSettings { socialInitSucceeds = succeeds, socialUserId = userId });
        Platforms.social = sdk;
        return sdk;
    }

    /// <summary>
    /// An empty user id does not hold back activation. When initialisation fails, nothing is
    /// activated and the manager's id stays empty although the SDK was configured with player-42.
    /// </summary>
    [Theory]
    [InlineData(true, "player-42", true, 1, "player-42")]
    [InlineData(true, "", true, 1, "")]
    [InlineData(false, "player-42", false, 0, "")]
    public void StartInitialisesTheSdkWhichCompletesNextFrame(bool succeeds, string userId, bool initialised, int activations, string authenticated)
    {
        using var host = new HeadlessHost();
        var log = new LogCapture();
        var sdk = InstallSdk(succeeds, userId);
        var manager = new GameObject("Social").AddComponent<SocialSdkManager>();

        host.Frame(); // Start asks for initialisation
        Assert.False(sdk.IsInitialized);
        host.Frame(); // initialisation completes

        Assert.Equal(initialised, sdk.IsInitialized);
        Assert.Equal(activations, sdk.activateCount);
        Assert.Equal(authenticated, manager.m_SocialUserID);
        Assert.Equal(succeeds, log.Has("INIT success"));
        Assert.Equal(succeeds ? 0 : 1, log.Count("Failed to Initialize"));
    }

    [Fact]
    public void AnAlreadyInitialisedSdkIsOnlyActivated()
    {
        using var host = new HeadlessHost();
        var log = new LogCapture();
        var sdk = InstallSdk(true, "player-7");
        new GameObject("Social").AddComponent<SocialSdkManager>();
        host.Frames(2);

        var later = new GameObject("Social again").AddComponent<SocialSdkManager>();
        host.Frames(2);

        // The SDK's count is a running total: one activation from the first manager and one from
        // the second. INIT success is logged once, since the second manager skips initialisation.
        Assert.Equal(2, sdk.activateCount);
        Assert.Equal(1, log.Count("INIT success"));
        // The path that only activates does not authenticate, so the second manager's id stays
        // empty even though a user is known.
        Assert.Equal("", later.m_SocialUserID);
    }

    [Fact]
    public void AuthenticateTakesTheCurrentUser()
    {
        using var host = new HeadlessHost();
        var sdk = InstallSdk(true, "player-9");
        var manager = new GameObject("Social").AddComponent<SocialSdkManager>();
        host.Frames(2);
        // Clears the id set during initialisation, so that only the Authenticate call can account
        // for the value checked below.
        manager.m_SocialUserID = "";

        manager.Authenticate(true);

        Assert.Equal(sdk.CurrentUserId, manager.m_SocialUserID);
        Assert.Equal("player-9", manager.m_SocialUserID);
    }

    /// <summary>
    /// The result depends on the cover state alone: covering gives 0 from either scale, and
    /// uncovering gives 1 even when the scale was already 0.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0f)]
    [InlineData(0f, true, 0f)]
    [InlineData(1f, false, 1f)]
    [InlineData(0f, false, 1f)]
    public void TheSdkCoveringTheGamePausesItAndUncoveringAlwaysResumes(float before, bool covering, float after)
    {
        using var host = new HeadlessHost();
        var sdk = InstallSdk(true, "");
        new GameObject("Social").AddComponent<SocialSdkManager>();
        host.Frames(2);
        Time.timeScale = before;

        sdk.SimulateCover(covering);

        Assert.Equal(after, Time.timeScale);
    }
}

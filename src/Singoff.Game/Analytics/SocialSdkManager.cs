using Singoff.Engine;
using Singoff.Game.Platform;

namespace Singoff.Game.Analytics;

/// <summary>
/// Starts the social SDK before the first frame (or activates it when it is already up), remembers the signed-in
/// user's id, and lets the SDK pause the game while it covers the screen.
/// </summary>
public sealed class SocialSdkManager : Behaviour
{
    /// <summary>The signed-in social user's id; empty until known.</summary>
    public string m_SocialUserID = "";

    protected override void Start()
    {
        var sdk = Platforms.social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideApp);
    }

    public void InitCallback()
    {
        var sdk = Platforms.social;
        if (!sdk.IsInitialized)
        {
            Debug.Log("Failed to Initialize the Social SDK");
            return;
        }
        sdk.ActivateApp();
        Debug.Log("INIT success");
        if (sdk.IsLoggedIn)
        {
            Debug.Log("Social SDK: a user is logged in");
            Authenticate(false);
        }
    }

    /// <summary>The SDK's hide-app callback. Showing the game again always resumes it, even from the pause screen.</summary>
    public void OnHideApp(bool isGameShown)
    {
        Time.timeScale = isGameShown ? 1f : 0f;
    }

    /// <summary>Takes the user id of the SDK's current access token; <paramref name="showLoading"/> has no effect.</summary>
    public void Authenticate(bool showLoading)
    {
        m_SocialUserID = Platforms.social.CurrentUserId ?? "";
    }
}

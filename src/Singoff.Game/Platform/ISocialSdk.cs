namespace Singoff.Game.Platform;

/// <summary>The social SDK: initialised once per run, it may cover the game (hide-app callback) and knows the signed-in user.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="initCallback"/> runs when it ends, <paramref name="hideAppCallback"/> (true: the game is shown again) when the SDK covers or uncovers the game.</summary>
    void Init(Action initCallback, Action<bool> hideAppCallback);

    void ActivateApp();

    bool IsLoggedIn { get; }

    /// <summary>The user id of the current access token, or null when nobody is signed in.</summary>
    string? CurrentUserId { get; }
}

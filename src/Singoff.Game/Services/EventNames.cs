namespace Singoff.Game.Services;

/// <summary>Every name fired on the <see cref="EventManager"/> bus. Names are compared exactly.</summary>
public static class EventNames
{
    /// <summary>The remote settings have been fetched and applied.</summary>
    public const string UpdateRemoteConfigs = "UpdateRemoteConfigs";

    /// <summary>The coin balance changed.</summary>
    public const string UpdateCoin = "UpdateCoin";

    /// <summary>A song row unlocked its song; every row refreshes its cost.</summary>
    public const string UpdateCost = "UpdateCost";

    /// <summary>An interstitial is about to be shown.</summary>
    public const string TurnOnLoading = "TurnOnLoading";

    /// <summary>An interstitial was dismissed or failed to display.</summary>
    public const string TurnOffLoading = "TurnOffLoading";

    /// <summary>The rewarded-ad cooldown has just run out.</summary>
    public const string CheckBonus = "CheckBonus";
}

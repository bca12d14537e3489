namespace Singoff.Game.Progress;

/// <summary>
/// Every key of the preference store and of the remote settings. The values are the save file's format: renaming
/// one loses that part of every player's progress.
/// </summary>
public static class Keys
{
    /// <summary>The coin balance (integer, may be negative).</summary>
    public const string key_coin = "key_coin";

    /// <summary>1 once a single-song match has been won (integer).</summary>
    public const string key_first_match_pass = "key_first_match";

    /// <summary>The passed level (integer).</summary>
    public const string key_passed_song = "key_passed_song";

    /// <summary>The unlocked song names joined with commas (text).</summary>
    public const string key_unlocked_song = "key_song";

    /// <summary>Prefix of a song's star record; the songID follows in decimal (text).</summary>
    public const string key_star_song = "key_star_";

    /// <summary>The rate popup answer: 0 not answered, 1 rated, 2 declined (integer).</summary>
    public const string key_rate = "key_rate";

    /// <summary>Remote setting: the interstitial cooldown in seconds.</summary>
    public const string key_remote_interstitial_time = "remote_inter_time";

    /// <summary>Remote setting: whether the mid-song interstitial runs.</summary>
    public const string key_remote_show_ads_ingame = "remote_show_ads_ingame";

    /// <summary>Remote setting: whether the arrival of the remote settings may show the first app-open ad.</summary>
    public const string key_remote_app_ads_open = "remote_aoa";

    /// <summary>Remote setting: how many minutes a loaded app-open ad stays fresh.</summary>
    public const string key_remote_app_ads_open_time = "remote_aoa_time";
}

namespace Singoff.Game.Platform;

/// <summary>Remote configuration: defaults, fetched server values and the activated set the game reads.</summary>
public interface IRemoteConfig
{
    /// <summary>Takes the table as the defaults (values: bool, long/int, double or string).</summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>Fetches the server values; <paramref name="cacheExpiration"/> zero always asks the server.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; true when something changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Fetch with the default expiry, then activate.</summary>
    Task<bool> FetchAndActivateAsync();

    /// <summary>The active value for the key: the activated remote value, else the default, else an empty value.</summary>
    ConfigValue GetValue(string key);

    /// <summary>The outcome of the last fetch.</summary>
    ConfigInfo info { get; }
}

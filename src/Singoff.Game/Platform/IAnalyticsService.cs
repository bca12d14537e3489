namespace Singoff.Game.Platform;

/// <summary>One named parameter of an analytics event (the game sends every value as text).</summary>
public readonly record struct AnalyticsParameter(string name, string value);

/// <summary>The analytics half of the cloud service.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void LogEvent(string name, string parameterName, long value);

    void LogEvent(string name, string parameterName, double value);

    void SetUserProperty(string name, string value);

    /// <summary>The service's standard name of the purchase event.</summary>
    string purchaseEventName { get; }

    /// <summary>The service's standard name of the currency parameter.</summary>
    string currencyParameterName { get; }

    /// <summary>The service's standard name of the value parameter.</summary>
    string valueParameterName { get; }

    /// <summary>Writes out whatever is buffered (the game is quitting).</summary>
    void Flush();
}

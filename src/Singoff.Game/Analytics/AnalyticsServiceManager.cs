using System.Globalization;
using Singoff.Engine;
using Singoff.Game.Platform;

namespace Singoff.Game.Analytics;

/// <summary>
/// Thin wrapper over the analytics service. The service's failures never reach the game: events with a parameter
/// list or without parameters log "EX " and the message, the other calls swallow them silently.
/// </summary>
public sealed class AnalyticsServiceManager
{
    readonly IAnalyticsService m_Service;

    public AnalyticsServiceManager(IAnalyticsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        m_Service = service;
    }

    public void LogEvent(string eventName, string parameterName, int value)
    {
        try { m_Service.LogEvent(eventName, parameterName, (long)value); }
        catch (Exception) { }
    }

    public void LogEvent(string eventName, string parameterName, double value)
    {
        try { m_Service.LogEvent(eventName, parameterName, value); }
        catch (Exception) { }
    }

    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> param)
    {
        try { m_Service.LogEvent(eventName, param); }
        catch (Exception e) { Debug.Log("EX " + e.Message); }
    }

    public void LogEvent(string eventName)
    {
        try { m_Service.LogEvent(eventName); }
        catch (Exception e) { Debug.Log("EX " + e.Message); }
    }

    public void SetUserProperty(string propertyName, string property)
    {
        try { m_Service.SetUserProperty(propertyName, property); }
        catch (Exception) { }
    }

    /// <summary>The service's standard purchase event; the amount travels as invariant decimal text.</summary>
    public void LogPurchase(double amount, string currencyCode)
    {
        try
        {
            var parameters = new AnalyticsParameter[]
            {
                new(m_Service.currencyParameterName, currencyCode),
                new(m_Service.valueParameterName, amount.ToString("R", CultureInfo.InvariantCulture)),
            };
            m_Service.LogEvent(m_Service.purchaseEventName, parameters);
        }
        catch (Exception) { }
    }
}

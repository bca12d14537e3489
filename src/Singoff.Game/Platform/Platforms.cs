using Singoff.Engine;

namespace Singoff.Game.Platform;

/// <summary>
/// The outside services the game talks to. Each is made on first use from the local stand-ins and the settings in the
/// data folder; tests (or a host) may install others before that. A world reset forgets them.
/// </summary>
public static class Platforms
{
    static LocalServiceSettings? s_Settings;
    static ICloudService? s_Cloud;
    static IAttributionTracker? s_Attribution;
    static ISocialSdk? s_Social;
    static LocalAdNetwork? s_LocalAds;
    static IAdMediationSdk? s_Ads;
    static IAppOpenAdSdk? s_AppOpenAds;

    static Platforms()
    {
        World.AddResetHook(Reset);
    }

    /// <summary>The stand-ins' settings: <see cref="LocalServiceSettings.Load"/> of the data folder unless set.</summary>
    public static LocalServiceSettings settings
    {
        get => s_Settings ??= LocalServiceSettings.Load(Application.persistentDataPath);
        set => s_Settings = value;
    }

    public static ICloudService cloud
    {
        get => s_Cloud ??= new LocalCloudService(settings, Application.persistentDataPath);
        set => s_Cloud = value;
    }

    public static IAttributionTracker attribution
    {
        get => s_Attribution ??= new LocalAttributionTracker(Application.persistentDataPath);
        set => s_Attribution = value;
    }

    public static ISocialSdk social
    {
        get => s_Social ??= new LocalSocialSdk(settings);
        set => s_Social = value;
    }

    /// <summary>The ad-mediation SDK: the local ad network unless set.</summary>
    public static IAdMediationSdk ads
    {
        get => s_Ads ??= LocalAds();
        set => s_Ads = value;
    }

    /// <summary>The app-open ads SDK: the same local ad network unless set.</summary>
    public static IAppOpenAdSdk appOpenAds
    {
        get => s_AppOpenAds ??= LocalAds();
        set => s_AppOpenAds = value;
    }

    static LocalAdNetwork LocalAds() => s_LocalAds ??= new LocalAdNetwork(settings);

    /// <summary>Writes out what the services buffer (called when the game quits).</summary>
    public static void Flush()
    {
        s_Cloud?.analytics.Flush();
        s_Attribution?.Flush();
    }

    static void Reset()
    {
        Flush();
        s_Settings = null;
        s_Cloud = null;
        s_Attribution = null;
        s_Social = null;
        s_LocalAds?.Dispose();
        s_LocalAds = null;
        s_Ads = null;
        s_AppOpenAds = null;
    }
}

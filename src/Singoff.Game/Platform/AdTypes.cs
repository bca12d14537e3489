namespace Singoff.Game.Platform;

/// <summary>What went wrong with an advertisement.</summary>
public enum AdErrorCode
{
    Unspecified,
    NoFill,
    NetworkError,
    NotReady,
    DisplayFailed,
    InvalidConfiguration,
}

/// <summary>Where the banner sits.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>Screen orientation asked for an app-open advertisement.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>The SDK's information about an advertisement (the game does not read it).</summary>
public sealed class AdInfo
{
    public string adUnitIdentifier = "";
    public string networkName = "";
    public string creativeName = "";
    public double revenue;
}

/// <summary>An advertisement error: its code and the SDK's message.</summary>
public sealed class AdError
{
    public AdError(AdErrorCode code, string message)
    {
        this.code = code;
        this.message = message;
    }

    public AdErrorCode code { get; }

    public string message { get; }

    public override string ToString() => code + ": " + message;
}

/// <summary>What an advertisement earned, for the paid event.</summary>
public readonly record struct AdValue(string currencyCode, long value);

/// <summary>An ad request (the default one is all the game asks for).</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

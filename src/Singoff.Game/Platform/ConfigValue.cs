using System.Globalization;

namespace Singoff.Game.Platform;

/// <summary>Where a remote setting's value came from.</summary>
public enum ValueSource
{
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>A remote setting's value as text, readable as a boolean or a number. An empty value reads as false and 0.</summary>
public readonly struct ConfigValue
{
    readonly string? m_Text;

    public ConfigValue(string? text, ValueSource source)
    {
        m_Text = text;
        this.source = source;
    }

    /// <summary>The value's text; empty for an empty (or default) value.</summary>
    public string stringValue => m_Text ?? "";

    public ValueSource source { get; }

    /// <summary>"true"/"1"/"yes"/"on" (any case) read as true; everything else as false.</summary>
    public bool BooleanValue => stringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on" or "y" or "t";

    /// <summary>The number in the en-US format, 0 when the text is not a number.</summary>
    public double DoubleValue =>
        double.TryParse(stringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0.0;

    public long LongValue => (long)DoubleValue;

    public override string ToString() => stringValue;
}

namespace Singoff.Game.Settings;

/// <summary>
/// The names the values of a settings enum have in "settings.json": each value's own name in lower case, in the
/// enum's order (which is also the settings screen's). Names are matched without regard to case, and only names:
/// a number such as "2" is not a value, so a file cannot pick one nobody named.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types",
    Justification = "The static members are the per-enum table this type exists for; callers name the enum once.")]
public static class SettingNames<T> where T : struct, Enum
{
    static readonly T[] s_Values = Enum.GetValues<T>();
    static readonly string[] s_Names = Names();

    /// <summary>The file's names of every value, in the enum's order.</summary>
    public static IReadOnlyList<string> names => s_Names;

    /// <summary>Every value, in the enum's order.</summary>
    public static IReadOnlyList<T> values => s_Values;

    /// <summary>The position of <paramref name="value"/> in <see cref="values"/>, -1 for a value the enum does not name.</summary>
    public static int IndexOf(T value) => Array.IndexOf(s_Values, value);

    /// <summary>Whether the enum names <paramref name="value"/>.</summary>
    public static bool IsDefined(T value) => IndexOf(value) >= 0;

    /// <summary>The file's name of <paramref name="value"/>; that of the first value for one the enum does not name.</summary>
    public static string NameOf(T value)
    {
        int i = IndexOf(value);
        return s_Names[i < 0 ? 0 : i];
    }

    /// <summary>The value named <paramref name="name"/> (any case); false and the first value for anything else.</summary>
    public static bool TryParse(string? name, out T value)
    {
        for (int i = 0; i < s_Names.Length; i++)
            if (string.Equals(s_Names[i], name, StringComparison.OrdinalIgnoreCase))
            {
                value = s_Values[i];
                return true;
            }
        value = s_Values[0];
        return false;
    }

    static string[] Names()
    {
        var names = new string[s_Values.Length];
        for (int i = 0; i < names.Length; i++) names[i] = s_Values[i].ToString().ToLowerInvariant();
        return names;
    }
}

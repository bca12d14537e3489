using System.Globalization;

namespace Singoff.Engine;

/// <summary>
/// A content path that was refused because it could leave its root folder or is not a plain relative path:
/// "..", an absolute path, a drive or any ':', a backslash, an empty segment, a control character, or a link whose
/// target lies outside the root.
/// </summary>
public sealed class ContentPathException : ArgumentException
{
    public ContentPathException(string path, string reason)
        : base("Content path \"" + Printable(path) + "\" refused: " + reason)
    {
        this.path = path;
        this.reason = reason;
    }

    /// <summary>The path as the caller gave it.</summary>
    public string path { get; }

    /// <summary>Why it was refused.</summary>
    public string reason { get; }

    // Control characters would garble the log line that reports them.
    internal static string Printable(string s)
    {
        foreach (char c in s)
        {
            if (!char.IsControl(c)) continue;
            var sb = new System.Text.StringBuilder(s.Length + 8);
            foreach (char d in s)
            {
                if (char.IsControl(d)) sb.Append("\\u").Append(((int)d).ToString("x4", CultureInfo.InvariantCulture));
                else sb.Append(d);
            }
            return sb.ToString();
        }
        return s;
    }
}

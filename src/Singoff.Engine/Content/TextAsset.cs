namespace Singoff.Engine;

/// <summary>A text file from the content folder (a chart, a catalogue record, a table).</summary>
public sealed class TextAsset
{
    public TextAsset(string text, string path, string name)
    {
        this.text = text;
        this.path = path;
        this.name = name;
    }

    /// <summary>The file's contents.</summary>
    public string text { get; }

    /// <summary>Full path of the file it was read from, for error messages.</summary>
    public string path { get; }

    /// <summary>The last segment of the content path ("Foo-hard" for "Data/Foo/Foo-hard").</summary>
    public string name { get; }

    public override string ToString() => "TextAsset " + name + " (" + path + ")";
}

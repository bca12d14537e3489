namespace Singoff.Desktop.Window;

/// <summary>
/// Lines and size of one UI text in its box: breaks at newlines and, when wrapping, at spaces (inside a word only when
/// the word alone is wider than the box). Best fit picks the largest size up to the text's own that fits the box; the
/// result is kept until the text, the box or a setting changes, so a still text costs nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Distance between baselines, in font sizes.</summary>
    public const float LineAdvance = 1.2f;

    const float Slack = 0.01f;
    const int FitSteps = 12;

    public readonly struct Line
    {
        public Line(int start, int length, float width)
        {
            this.start = start;
            this.length = length;
            this.width = width;
        }

        public readonly int start;
        public readonly int length;

        /// <summary>Width at size 1.</summary>
        public readonly float width;
    }

    readonly List<Line> m_Lines = new(4);
    readonly List<Line> m_Best = new(4);
    string? m_Text;
    float m_BoxWidth = -1, m_BoxHeight = -1, m_FontSize, m_MinSize;
    bool m_Wrap, m_BestFit;
    IGlyphMetrics? m_Metrics;

    public IReadOnlyList<Line> lines => m_Lines;

    /// <summary>The size the text is drawn at.</summary>
    public float size { get; private set; }

    /// <summary>True when the text does not fit its box even at the smallest size allowed (the caller clips it).</summary>
    public bool overflows { get; private set; }

    /// <summary>Height of the laid-out lines at <see cref="size"/>.</summary>
    public float height => HeightAt(m_Lines.Count, size);

    /// <summary>Lays the text out again if anything changed since the last call; true when it did.</summary>
    public bool Update(string text, float boxWidth, float boxHeight, float fontSize, bool wrap, bool bestFit, float minSize, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(text, m_Text) || string.Equals(text, m_Text, StringComparison.Ordinal))
        {
            if (boxWidth == m_BoxWidth && boxHeight == m_BoxHeight && fontSize == m_FontSize && wrap == m_Wrap
                && bestFit == m_BestFit && minSize == m_MinSize && metrics == m_Metrics) return false;
        }
        m_Text = text;
        m_BoxWidth = boxWidth;
        m_BoxHeight = boxHeight;
        m_FontSize = fontSize;
        m_Wrap = wrap;
        m_BestFit = bestFit;
        m_MinSize = minSize;
        m_Metrics = metrics;
        Compute(text, metrics);
        return true;
    }

    void Compute(string text, IGlyphMetrics m)
    {
        float full = Math.Max(m_FontSize, 0f);
        float min = Math.Clamp(m_MinSize, 0.5f, Math.Max(full, 0.5f));
        size = full;
        overflows = false;
        Break(text, m, full);
        if (Fits(full)) return;
        if (!m_BestFit)
        {
            overflows = true;
            return;
        }
        if (!m_Wrap)
        {
            // Unwrapped lines keep their breaks at any size: the fitting size follows directly.
            float widest = Widest(m_Lines), fit = full;
            if (widest > 0) fit = Math.Min(fit, m_BoxWidth / widest);
            float tall = HeightAt(m_Lines.Count, 1f);
            if (tall > 0) fit = Math.Min(fit, m_BoxHeight / tall);
            size = Math.Max(fit, min);
            overflows = fit < min;
            return;
        }
        // Wrapped: more lines at a larger size, so search for the largest size that fits.
        Break(text, m, min);
        if (!Fits(min))
        {
            size = min;
            overflows = true;
            return;
        }
        Keep();
        float lo = min, hi = full;
        for (int i = 0; i < FitSteps; i++)
        {
            float mid = (lo + hi) * 0.5f;
            Break(text, m, mid);
            if (Fits(mid)) { lo = mid; Keep(); }
            else hi = mid;
        }
        size = lo;
        m_Lines.Clear();
        m_Lines.AddRange(m_Best);
    }

    void Keep()
    {
        m_Best.Clear();
        m_Best.AddRange(m_Lines);
    }

    bool Fits(float s) => Widest(m_Lines) * s <= m_BoxWidth + Slack && HeightAt(m_Lines.Count, s) <= m_BoxHeight + Slack;

    static float Widest(List<Line> lines)
    {
        float w = 0;
        for (int i = 0; i < lines.Count; i++) w = Math.Max(w, lines[i].width);
        return w;
    }

    static float HeightAt(int lineCount, float s) => lineCount == 0 ? 0 : s * (1f + (lineCount - 1) * LineAdvance);

    void Break(string text, IGlyphMetrics m, float s)
    {
        m_Lines.Clear();
        float limit = s > 0 ? m_BoxWidth / s : float.MaxValue;
        int start = 0, lastSpace = -1, i = 0;
        float width = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, m, start, i);
                start = ++i;
                width = 0;
                lastSpace = -1;
                continue;
            }
            int len = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            float adv = c == '\r' ? 0 : m.Advance(len == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c);
            if (m_Wrap && c != ' ' && i > start && width + adv > limit + Slack)
            {
                if (lastSpace > start)
                {
                    AddLine(text, m, start, lastSpace);
                    start = lastSpace + 1;
                    while (start < i && text[start] == ' ') start++;
                    width = Measure(text, m, start, i);
                }
                else
                {
                    AddLine(text, m, start, i);
                    start = i;
                    width = 0;
                }
                lastSpace = -1;
                continue;
            }
            if (c == ' ') lastSpace = i;
            width += adv;
            i += len;
        }
        AddLine(text, m, start, text.Length);
    }

    void AddLine(string text, IGlyphMetrics m, int start, int end)
    {
        int e = end;
        while (e > start && (text[e - 1] == ' ' || text[e - 1] == '\r')) e--;
        m_Lines.Add(new Line(start, end - start, Measure(text, m, start, e)));
    }

    /// <summary>Width at size 1 of text[start..end).</summary>
    public static float Measure(string text, IGlyphMetrics m, int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                w += m.Advance(char.ConvertToUtf32(c, text[i + 1]));
                i++;
            }
            else w += m.Advance(c);
        }
        return w;
    }
}

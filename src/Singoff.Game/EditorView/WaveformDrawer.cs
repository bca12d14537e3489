using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Editor;

namespace Singoff.Game.EditorView;

/// <summary>
/// The track's waveform beside the lanes, on the timeline's scale: a bar per few pixels as wide as the loudest
/// sample of the stretch of the track those pixels span (beats turned to seconds through the tempo map, so it lines
/// up with the notes under any tempo). Nothing is drawn until the worker has the peaks.
/// </summary>
public sealed class WaveformDrawer
{
    const float RowPixels = 3f;

    static readonly Color s_Wave = SkinPalette.player.WithAlpha(0.75f);

    readonly EditorScreen m_Screen;
    readonly GraphicPool<Image> m_Bars;
    AudioClip? m_Track;
    Task<Waveform?>? m_Loading;
    Waveform? m_Wave;

    public int drawn => m_Bars.used;

    /// <summary>Whether the peaks are in and drawn.</summary>
    public bool ready => m_Wave != null;

    public WaveformDrawer(EditorScreen screen, Transform layer)
    {
        m_Screen = screen;
        m_Bars = new GraphicPool<Image>(layer, "Wave", (int)((TimelineView.Bottom - TimelineView.Top) / RowPixels) + 1);
    }

    /// <summary>Draws <paramref name="track"/>'s peaks once its worker has them (none for a null track).</summary>
    public void Show(AudioClip? track)
    {
        m_Wave = null;
        m_Track = track;
        m_Loading = track != null ? Waveform.Get(track) : null;
    }

    public void Draw()
    {
        if (m_Loading is { IsCompleted: true }) Take();
        m_Bars.Begin();
        if (m_Wave is { } wave)
        {
            var view = m_Screen.view;
            var tempo = m_Screen.chart.tempo;
            const float middle = (TimelineView.WaveLeft + TimelineView.WaveRight) * 0.5f, half = (TimelineView.WaveRight - TimelineView.WaveLeft) * 0.5f - 4;
            for (float y = TimelineView.Top; y < TimelineView.Bottom; y += RowPixels)
            {
                double from = view.YToBeat(y), to = view.YToBeat(y + RowPixels);
                if (to < 0) continue;
                wave.Peak(tempo.BeatToMs(from) / 1000, tempo.BeatToMs(to) / 1000, out float min, out float max);
                float left = Math.Clamp(min, -1, 1) * half, right = Math.Clamp(max, -1, 1) * half;
                if (right - left < 1) continue;
                m_Bars.Take(middle + left, y, right - left, RowPixels - 1, s_Wave);
            }
        }
        m_Bars.End();
    }

    // Once: the waveform, or why there is none, on the message line (the editor works on without it).
    void Take()
    {
        var loading = m_Loading!;
        m_Loading = null;
        if (loading.IsCompletedSuccessfully)
        {
            m_Wave = TaskResults.Done(loading);
            if (m_Wave != null) Debug.Log("Editor: " + m_Wave.Describe(m_Track!));
            return;
        }
        var e = loading.Exception?.GetBaseException();
        string why = e is InvalidDataException ? e.Message : (m_Track!.file ?? m_Track.name) + ": no waveform: " + e;
        Debug.LogError("Editor: " + why);
        m_Screen.Say("No waveform: " + why);
    }
}

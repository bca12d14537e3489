using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Match;

public partial class SongGenerate
{
    /// <summary>Freezes the match: every scaled wait, note and clock stands still.</summary>
    public void OnPause() => Time.timeScale = 0f;

    public void OnResume()
    {
        Time.timeScale = 1f;
        ResumeSound();
    }

    public void ResumeSound()
    {
        m_AudioInst?.UnPause();
        m_AudioVoice?.UnPause();
    }

    /// <summary>Pauses both song tracks where they are (sound runs on real time, so the time scale does not).</summary>
    public void StopIngameMusic()
    {
        m_AudioInst?.Pause();
        m_AudioVoice?.Pause();
    }

    /// <summary>Plays entry <paramref name="id"/> of <see cref="m_AudioClipBGM"/> from the start (0 menu, 2 win, 3 lose).</summary>
    public void PlayBGM(int id)
    {
        if (m_AudioBGM == null) return;
        if (id < 0 || id >= m_AudioClipBGM.Count || m_AudioClipBGM[id] == null)
        {
            Debug.Log("PlayBGM: no music " + id + " on " + logName);
            return;
        }
        m_AudioBGM.clip = m_AudioClipBGM[id];
        m_AudioBGM.Play();
    }

    public void StopBGM() => m_AudioBGM?.Stop();

    public void PlayClickButton() => PlaySoundFx(4);

    /// <summary>Wires <paramref name="_bt"/> so that each click plays the click sound, then runs <paramref name="_callback"/>.</summary>
    public void AddClickEvent(Button _bt, Action? _callback)
    {
        _bt.onClick.AddListener(() =>
        {
            PlayClickButton();
            _callback?.Invoke();
        });
    }

    void PlaySoundFx(int index) => PlaySoundFx(index, null);

    /// <summary>Plays entry <paramref name="index"/>; from <paramref name="from"/> seconds in as of this frame (see <see cref="AudioSource.PlayFrom"/>), or plainly.</summary>
    void PlaySoundFx(int index, float? from)
    {
        if (m_AudioSoundFx == null || index >= m_AudioClipStartVoice.Count || m_AudioClipStartVoice[index] == null) return;
        m_AudioSoundFx.clip = m_AudioClipStartVoice[index];
        if (from is float seconds) m_AudioSoundFx.PlayFrom(seconds);
        else m_AudioSoundFx.Play();
    }
}

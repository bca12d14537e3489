using System.Globalization;
using Singoff.Engine;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Replays;

namespace Singoff.Game.Screens;

/// <summary>
/// The pre-start panel's replays of the chosen chart: how many are kept, with REPLAY to watch the newest. Hidden while the chart has none. A replay that cannot be read is named on the message popup;
/// the panel stays.
/// </summary>
public class PreStartReplays : Behaviour
{
    public Button? m_ButtonWatch;
    public Text? m_TextCount;

    string? m_Newest;

    /// <summary>Set when the watch started: the free-play screen leaves for the match.</summary>
    public Action? m_OnStarted;

    /// <summary>Shows the replays of <paramref name="chartKey"/>, or nothing when it has none or is not playable now.</summary>
    public void Show(string chartKey, bool playable)
    {
        List<string> files;
        try { files = playable ? ReplayStore.List(chartKey) : new List<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(ReplayStore.FolderName + ": the replays of " + LogText.Clean(chartKey) + " cannot be listed (" + e.Message + ")");
            files = new List<string>();
        }
        m_Newest = files.Count > 0 ? files[0] : null;
        m_ButtonWatch?.gameObject.SetActive(m_Newest != null);
        if (m_TextCount == null) return;
        m_TextCount.gameObject.SetActive(m_Newest != null);
        m_TextCount.text = files.Count.ToString(CultureInfo.InvariantCulture) + " SAVED";
    }

    /// <summary>REPLAY: watches the newest replay of the chart.</summary>
    public void OnWatch()
    {
        if (m_Newest == null) return;
        SongGenerate.Instance?.PlayClickButton();
        Replay replay;
        try { replay = ReplayStore.Load(m_Newest); }
        catch (Exception e) when (e is IOException or FormatException)
        {
            Debug.LogError("Replay: " + e.Message);
            PopupMessage.Show("This replay cannot be watched: " + e.Message);
            return;
        }
        if (MatchStarter.WatchReplay(replay) == null) m_OnStarted?.Invoke();
    }
}

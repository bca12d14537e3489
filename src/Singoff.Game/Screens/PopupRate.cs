using Singoff.Engine;
using Singoff.Game.Progress;

namespace Singoff.Game.Screens;

/// <summary>
/// Asks the player to rate the game in the store, at most once per run (opened only through
/// <see cref="PanelIngame.ShowRate"/>). Rate (stored as 1) opens <see cref="linkRate"/>, Later keeps the answer open
/// for a later run, No (stored as 2) never asks again. Every answer runs the close callback before the store page
/// opens and before the popup hides, so the flow that waited for it goes on.
/// </summary>
public class PopupRate : Behaviour
{
    public string linkRate = "";
    public Action? m_CloseCallback;
    public void SetCallback(Action? action) => m_CloseCallback = action;

    protected override void OnEnable() => PlayerData.Instance.IsShowRate = true;

    public void OnRate()
    {
        PlayerData.Instance.SetRateGameState(1);
        RunCloseCallback();
        Application.OpenURL(linkRate);
        gameObject.SetActive(false);
    }

    public void OnLater()
    {
        RunCloseCallback();
        gameObject.SetActive(false);
    }

    public void OnDeny()
    {
        PlayerData.Instance.SetRateGameState(2);
        RunCloseCallback();
        gameObject.SetActive(false);
    }

    // A failing callback must not leave the popup open over the menus.
    void RunCloseCallback()
    {
        var callback = m_CloseCallback;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e, "Exception in " + logName + " close callback"); }
    }
}

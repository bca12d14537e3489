using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>Free play's previews: the row the player moves the focus to has its song played by <see cref="m_Preview"/>.</summary>
public partial class PanelFreePlay
{
    /// <summary>Plays the focused row's song in place of the menu music.</summary>
    public SongPreview? m_Preview;

    // The row button whose song was chosen for the preview last; the focus an opening puts on a row chooses nothing.
    Selectable? m_PreviewFocus;

    // Closing the screen (Back, a match starting) ends the preview; the menu music comes back unless a match took over.
    protected override void OnDisable() => m_Preview?.Stop();

    // A row the player moves the focus to has its song previewed; the focus leaving the rows (for the pre-start panel,
    // say) leaves the preview playing, and coming back to the same row does not start it again.
    void ChoosePreview()
    {
        if (m_Preview == null) return;
        int at = RowOfFocus();
        if (at < 0) return;
        var row = m_UISongs[at];
        if (row.activeButton == m_PreviewFocus) return;
        m_PreviewFocus = row.activeButton;
        if (row.m_UserSong != null) m_Preview.Choose(row.m_UserSong);
        else m_Preview.Choose(row.m_SongName);
    }
}

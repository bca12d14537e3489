using Singoff.Engine;
using Singoff.Game.Progress;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Progress;

/// <summary>Starts the progress keeper the way the main scene does: the full catalogue first, then PlayerData.</summary>
static class ProgressFixtures
{
    /// <summary>The name of song 1 in the built-in weeks (the first song of week 1).</summary>
    public static string SongOne => CatalogueFixtures.Weeks()[1].songNames[0];

    public static PlayerData StartWithCatalogue()
    {
        CatalogueFixtures.Build(CatalogueFixtures.AllRecords());
        return StartPlayer();
    }

    public static PlayerData StartPlayer()
    {
        var go = EngineObject.Instantiate(new Template("PlayerData", go => go.AddComponent<PlayerData>()));
        return go.GetComponent<PlayerData>()!;
    }

    /// <summary>Replaces the unlocked list, in memory only, to set up a case.</summary>
    public static void SetUnlocked(PlayerData player, params string[] names)
    {
        player.m_UnlockedSongs.Clear();
        player.m_UnlockedSongs.AddRange(names);
    }
}

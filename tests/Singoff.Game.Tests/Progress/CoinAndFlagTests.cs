/*
 * Checks the coin balance, passed songs, first-match flag and rate popup, both through the player
 * object and in the PlayerPrefs values behind it. Each test opens a headless host, stores any
 * earlier progress it needs, and only then calls StartWithCatalogue, because start-up reads or
 * rewrites that progress. Player and preferences are static, so the World collection keeps these
 * tests from overlapping.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Progress;
using Singoff.Game.Services;
using static Singoff.Game.Tests.Progress.ProgressFixtures;

namespace Singoff.Game.Tests.Progress;

[Collection("World")]
public class CoinAndFlagTests
{
    [Fact]
    public void ConsumingMoreThanTheBalanceStoresANegativeBalance()
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();
        player.SetCoin(2500);

        player.ConsumeCoin(3000);

        Assert.Equal(-500, PlayerPrefs.GetInt("key_coin"));
        Assert.False(player.IsEnoughCoin(1));
        Assert.True(player.IsEnoughCoin(-500));
        // From -500, reaching a price of 1 takes 1 - (-500) = 501 coins.
        Assert.Equal(501, player.GetMissingCoin(1));
    }

    [Fact]
    public void EveryBalanceChangeFiresUpdateCoinAfterStoring()
    {
        using var host = new HeadlessHost();
        new GameObject("EventManager").AddComponent<EventManager>();
        var player = StartWithCatalogue();
        var seen = new List<int>();
        // The listener reads the balance back itself, so an event fired before storing would
        // record the old value.
        EventManager.StartListening("UpdateCoin", () => seen.Add(PlayerData.Instance.GetCoin()));

        player.SetCoin(100);
        player.AddCoin(50);
        player.ConsumeCoin(200);
        player.AddCoin(0);

        // 100, then 100 + 50, then 150 - 200, then -50 again, because adding zero fires the event
        // too.
        Assert.Equal(new[] { 100, 150, -50, -50 }, seen);
    }

    [Fact]
    public void StartUpPassesEverySongBelowTwentyFour()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt("key_passed_song", 30);
        var player = StartWithCatalogue();

        Assert.True(player.IsPassLevel(23));
        Assert.False(player.IsPassLevel(24));
        player.LevelUp();
        // Start-up replaced the stored 30 with 24, the first song not passed; LevelUp makes it 25,
        // which lets song 24 count as passed.
        Assert.True(player.IsPassLevel(24));
        Assert.Equal(25, PlayerPrefs.GetInt("key_passed_song"));
    }

    [Fact]
    public void WinningTheFirstMatchIsStored()
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();

        player.SetFirstMatchPass();

        Assert.False(player.IsFirstMatch());
        Assert.Equal(1, PlayerPrefs.GetInt("key_first_match"));
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    public void RatePopupIsOfferedOnlyWhenUnansweredAndNotYetShown(int state, bool shownThisRun, bool offered)
    {
        using var host = new HeadlessHost();
        var player = StartWithCatalogue();

        player.SetRateGameState(state);
        if (shownThisRun) player.ShowRate();

        Assert.Equal(offered, player.IsGoodToShowRateGame());
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(state, PlayerPrefs.GetInt("key_rate", -1));
    }
}

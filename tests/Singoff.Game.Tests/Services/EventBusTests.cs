/*
 * Pins down how EventManager delivers events through its static methods: named events run their
 * listeners inside TriggerEvent, while actions given to AddEventNextFrame wait for a host frame.
 * Each test starts its own HeadlessHost and then makes a bus, because registrations need a live
 * bus to be kept. Listeners write to a log or bump a counter, and the checks read order and count
 * from these.
 */
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Services;

namespace Singoff.Game.Tests.Services;

[Collection("World")]
public class EventBusTests
{
    static EventManager MakeBus(string name = "EventManager") => new GameObject(name).AddComponent<EventManager>();

    [Fact]
    public void ListenersRunInRegistrationOrderBeforeTriggerReturns()
    {
        using var host = new HeadlessHost();
        MakeBus();
        var log = new List<string>();
        Action rowA = () => log.Add("A"), rowB = () => log.Add("B"), rowC = () => log.Add("C");
        EventManager.StartListening(EventNames.UpdateCost, rowA);
        EventManager.StartListening(EventNames.UpdateCost, rowB);
        EventManager.StartListening(EventNames.UpdateCost, rowC);
        // Registering the same delegate again adds a second entry, which is why A also ends the
        // expected "ABCA".
        EventManager.StartListening(EventNames.UpdateCost, rowA);

        EventManager.TriggerEvent(EventNames.UpdateCost);
        // Event names are case-sensitive and CheckBonus has no listener, so neither of these calls
        // may add to the log.
        EventManager.TriggerEvent("updatecost");
        EventManager.TriggerEvent(EventNames.CheckBonus);

        Assert.Equal("ABCA", string.Concat(log));
    }

    [Fact]
    public void StoppedOrEarlyListenersDoNotRun()
    {
        using var host = new HeadlessHost();
        int early = 0, stopped = 0, kept = 0;
        // Registered before any bus exists, this listener is dropped and not queued for the bus
        // made next.
        EventManager.StartListening(EventNames.UpdateCoin, () => early++);
        MakeBus();
        // The delegate is kept in a variable because StopListening has to be handed the one that
        // was registered.
        Action stop = () => stopped++;
        EventManager.StartListening(EventNames.UpdateCoin, stop);
        EventManager.StartListening(EventNames.UpdateCoin, () => kept++);
        EventManager.StopListening(EventNames.UpdateCoin, stop);
        // Stopping under a name that was never registered must do nothing, without throwing.
        EventManager.StopListening("NeverRegistered", stop);

        EventManager.TriggerEvent(EventNames.UpdateCoin);

        Assert.Equal((0, 0, 1), (early, stopped, kept));
    }

    /// <summary>
    /// An action added during the drain goes to the end of the same drain, so a single frame logs
    /// "first", "second", "chained".
    /// </summary>
    [Fact]
    public void DeferredActionsRunInOrderInOneDrainWithChainedOnesLast()
    {
        using var host = new HeadlessHost();
        MakeBus();
        host.Frame();
        var log = new List<string>();
        EventManager.AddEventNextFrame(() =>
        {
            log.Add("first");
            EventManager.AddEventNextFrame(() => log.Add("chained"));
        });
        EventManager.AddEventNextFrame(() => log.Add("second"));
        Assert.Empty(log);

        host.Frame();
        Assert.Equal(new[] { "first", "second", "chained" }, log);

        // A further frame leaves the count at three, which shows that drained actions are not run
        // again.
        host.Frame();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void SecondBusIsDestroyedAndTheFirstKeepsItsRegistrations()
    {
        using var host = new HeadlessHost();
        var first = MakeBus("first");
        int runs = 0;
        EventManager.StartListening(EventNames.UpdateRemoteConfigs, () => runs++);

        var second = MakeBus("second");

        // No frame is stepped here, so the duplicate must already be destroyed when MakeBus
        // returns.
        Assert.True(second.gameObject.isDestroyed);
        Assert.Same(first, EventManager.Instance);
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
        EventManager.TriggerEvent(EventNames.UpdateRemoteConfigs);
        // Exactly one run means the listener was neither lost nor doubled by the second bus.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ThrowingListenerIsLoggedWithItsEventAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        Debug.LineLogged += (line, isError) => { if (isError) errors.Add(line); };
        MakeBus();
        host.Frame();
        var log = new List<string>();
        // The throwing entries are registered ahead of the logging ones, so the latter run only if
        // the exception is contained per listener.
        EventManager.StartListening(EventNames.TurnOffLoading, () => throw new InvalidOperationException("broken row"));
        EventManager.StartListening(EventNames.TurnOffLoading, () => log.Add("after"));
        EventManager.AddEventNextFrame(() => throw new InvalidOperationException("broken reward"));
        EventManager.AddEventNextFrame(() => log.Add("deferred after"));

        EventManager.TriggerEvent(EventNames.TurnOffLoading);
        host.Frame();

        Assert.Equal(new[] { "after", "deferred after" }, log);
        Assert.Equal(2, errors.Count);
        // The event error comes first because TriggerEvent runs at once, while the deferred one is
        // logged in the following frame.
        Assert.Contains("\"TurnOffLoading\"", errors[0]);
        Assert.Contains("broken row", errors[0]);
        Assert.Contains("broken reward", errors[1]);
    }

    [Fact]
    public void ListenerAddedWhileTheEventRunsJoinsFromTheNextRun()
    {
        using var host = new HeadlessHost();
        MakeBus();
        int late = 0;
        bool added = false;
        // The flag limits this to one added listener. That listener misses the run that added it,
        // so late is 0 after the first trigger and 1 after the second.
        EventManager.StartListening(EventNames.UpdateCost, () =>
        {
            if (added) return;
            added = true;
            EventManager.StartListening(EventNames.UpdateCost, () => late++);
        });

        EventManager.TriggerEvent(EventNames.UpdateCost);
        Assert.Equal(0, late);
        EventManager.TriggerEvent(EventNames.UpdateCost);
        Assert.Equal(1, late);
    }
}

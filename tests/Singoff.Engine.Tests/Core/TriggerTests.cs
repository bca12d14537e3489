/*
 * Checks the enter and exit callbacks of a trigger collider. Zone makes a trigger with a Probe at
 * the origin, and Note makes plain colliders that are moved into it. Contacts are worked out as
 * frames run, so each change of an object is followed by host frames before Probe.Contacts is
 * compared.
 */
using System.Numerics;
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

[Collection("World")]
public class TriggerTests
{
    static GameObject Zone()
    {
        var zone = Probe.Make("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        return zone;
    }

    static GameObject Note(string name, float y)
    {
        var note = new GameObject(name) { tag = "BeatNote" };
        // A box of 0.5 by 0.5: at y = 3 it is clear of the zone, at y = 0.2 it overlaps it.
        note.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        note.transform.position = new Vector3(0, y, 0);
        return note;
    }

    public enum Leave { MovedAway, Deactivated, Destroyed, ColliderDisabled }

    [Theory]
    [InlineData(Leave.MovedAway)]
    [InlineData(Leave.Deactivated)]
    [InlineData(Leave.Destroyed)]
    [InlineData(Leave.ColliderDisabled)]
    public void ObjectLeavingTheZoneAnyWayGetsOneExit(Leave how)
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        Zone();
        var note = Note("n1", 3f);
        host.Frame();
        Assert.Empty(Probe.Contacts);

        note.transform.position = new Vector3(0, 0.2f, 0);
        host.Frames(3);
        // Three frames of contact give a single Enter, since staying inside reports nothing new.
        Assert.Equal(new[] { "zone.Enter:n1" }, Probe.Contacts);

        switch (how)
        {
            case Leave.MovedAway: note.transform.position = new Vector3(100, 0, 0); break;
            case Leave.Deactivated: note.SetActive(false); break;
            case Leave.Destroyed: EngineObject.Destroy(note); break;
            case Leave.ColliderDisabled: note.GetComponent<BoxCollider2D>()!.enabled = false; break;
        }
        host.Frames(3);
        // Whatever ended the contact, the exit comes once and is not repeated in the later frames.
        Assert.Equal(new[] { "zone.Enter:n1", "zone.Exit:n1" }, Probe.Contacts);
    }

    [Fact]
    public void ReactivatedObjectEntersAgainAndNonTriggersIgnoreEachOther()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        Zone();
        var a = Note("a", 0f);
        Note("b", 0f); // two plain colliders on top of each other: no contact between them
        host.Frame();
        a.SetActive(false);
        host.Frame();
        a.SetActive(true);
        host.Frame();
        // Only a leaves and returns; b stays in the zone throughout and adds nothing after its
        // first Enter.
        Assert.Equal(new[] { "zone.Enter:a", "zone.Enter:b", "zone.Exit:a", "zone.Enter:a" }, Probe.Contacts);
        // The two contacts are zone with a and zone with b.
        Assert.Equal(2, Physics2D.contactCount);
    }
}

/*
 * Covers the padButtons part of settings.json, which maps lane names to lists of gamepad button
 * names. The theory feeds raw JSON to GameSettings.Load and checks both the resulting lanes and
 * the exact problem line logged. The fact goes the other way, saving changed lanes and reading
 * them back with GameSettings.Read. A bad entry costs only its own lane, which returns to its
 * defaults while the others are kept.
 */
using System.Text.Json;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Game.Settings;
using Singoff.Game.SongData;
using Singoff.Game.Tests.SongData;

namespace Singoff.Game.Tests.Settings;

[Collection("World")]
public class PadButtonSettingsTests
{
    /// <summary>
    /// Joins the buttons in stored order, so a comparison covers order as well as content; a lane
    /// without buttons gives an empty string.
    /// </summary>
    static string Lane(GameSettings s, NotePos lane) => string.Join(" ", s.padButtons[(int)lane]);

    /// <summary>
    /// Names ignore case and a repeated button is kept once, so "select", "FaceUp", "FaceUp" reads
    /// as Select FaceUp. An empty list is valid and leaves the lane without buttons. One bad entry
    /// refuses the lane's whole list: DpadLeft beside Trigger brings back both defaults.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "DpadLeft FaceLeft", "DpadUp FaceUp", null)]
    [InlineData("""{"padButtons":{"LEFT":["RightShoulder"],"up":["select","FaceUp","FaceUp"]}}""", "RightShoulder", "Select FaceUp", null)]
    [InlineData("""{"padButtons":{"LEFT":[]}}""", "", "DpadUp FaceUp", null)]
    [InlineData("""{"padButtons":{"LEFT":["DpadLeft","Trigger"]}}""", "DpadLeft FaceLeft", "DpadUp FaceUp",
        "settings.json: padButtons.LEFT[1]: unknown button \"Trigger\"; using DpadLeft, FaceLeft")]
    [InlineData("""{"padButtons":{"UP":["Start"]}}""", "DpadLeft FaceLeft", "DpadUp FaceUp",
        "settings.json: padButtons.UP[0]: unknown button \"Start\"; using DpadUp, FaceUp")]
    [InlineData("""{"padButtons":{"UP":[13]}}""", "DpadLeft FaceLeft", "DpadUp FaceUp",
        "settings.json: padButtons.UP[0]: not a button name; using DpadUp, FaceUp")]
    [InlineData("""{"padButtons":{"UP":"FaceUp"}}""", "DpadLeft FaceLeft", "DpadUp FaceUp",
        "settings.json: padButtons.UP: not a list of button names; using DpadUp, FaceUp")]
    [InlineData("""{"padButtons":{"UP":["FaceUp","FaceDown","FaceLeft","FaceRight","Select"]}}""", "DpadLeft FaceLeft", "DpadUp FaceUp",
        "settings.json: padButtons.UP: a lane takes at most 4 buttons; using DpadUp, FaceUp")]
    [InlineData("""{"padButtons":{"MIDDLE":["FaceUp"]}}""", "DpadLeft FaceLeft", "DpadUp FaceUp",
        "settings.json: padButtons.MIDDLE: no such lane (LEFT, DOWN, UP, RIGHT); ignored")]
    [InlineData("""{"padButtons":["FaceUp"]}""", "DpadLeft FaceLeft", "DpadUp FaceUp",
        "settings.json: padButtons: not an object of lanes; using the default pad buttons")]
    public void PadButtonsAreReadByNameAndABadLaneKeepsItsDefaults(string json, string left, string up, string? problem)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.dataDir, GameSettings.FileName), json);
        var log = CatalogueFixtures.CaptureLog();

        var settings = GameSettings.Load();

        // No case names RIGHT, so its defaults must hold whatever happens to the other lanes.
        Assert.Equal((left, up, "DpadRight FaceRight"), (Lane(settings, NotePos.LEFT), Lane(settings, NotePos.UP), Lane(settings, NotePos.RIGHT)));
        var problems = log.Where(l => l.StartsWith(GameSettings.FileName + ": ", StringComparison.Ordinal)).ToList();
        Assert.Equal(problem == null ? [] : [problem], problems);
    }

    [Fact]
    public void SavedPadButtonsReadBackTheSame()
    {
        using var host = new HeadlessHost();
        var settings = new GameSettings();
        settings.padButtons[(int)NotePos.DOWN] = [GamepadButton.LeftTrigger, GamepadButton.DpadDown];
        // An empty lane must come back empty, not refilled with its defaults.
        settings.padButtons[(int)NotePos.RIGHT] = [];
        Assert.True(settings.Save());

        string file = Path.Combine(host.dataDir, GameSettings.FileName);
        var read = GameSettings.Read(file);

        Assert.Equal(settings.padButtons, read.padButtons);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The raw JSON is checked as well, since a round trip alone would also pass if buttons
        // were stored as numbers.
        Assert.Equal("LeftTrigger", doc.RootElement.GetProperty("padButtons").GetProperty("DOWN")[0].GetString());
    }
}

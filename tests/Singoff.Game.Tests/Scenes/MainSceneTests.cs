/*
 * Boots the game from its default scene into the main scene and checks what stands there: the
 * match driver's wiring, the pooled templates, the menu and its music, a song requested at launch,
 * the judgement windows and the singers' places. Boot returns a running host and gathers logged
 * errors in the caller's list; Driver, Goal and Button then reach the live objects. The
 * launch-request test does its own boot, because its request must be set between making the host
 * and loading the scene. Two helpers at the end measure a sprite's world box and read the README's
 * table.
 */
using System.Globalization;
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.Progress;
using Singoff.Game.Scenes;
using Singoff.Game.Screens;
using Singoff.Game.Services;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Scenes;

/// <summary>The main scene as the first scene loads it: the match's world wired to its driver, the HUD, the menu.</summary>
[Collection("World")]
public class MainSceneTests
{
    static readonly NotePos[] s_Lanes = { NotePos.LEFT, NotePos.DOWN, NotePos.UP, NotePos.RIGHT };

    /// <summary>
    /// Boots the first scene for a player who has won a song before (so the menu waits) and runs until the main scene
    /// is up and its menu has started.
    /// </summary>
    static HeadlessHost Boot(List<string> errors, string? settingsJson = null)
    {
        // The host comes first because it supplies the data folder; the settings file must lie
        // there before the scene loads, or the lanes would start with their default keys.
        var host = new HeadlessHost();
        Platforms.settings = new LocalServiceSettings { adFill = "nofill" };
        PlayerPrefs.SetInt(Keys.key_first_match_pass, 1);
        if (settingsJson != null) File.WriteAllText(Path.Combine(host.dataDir, GameSettings.FileName), settingsJson);
        // Subscribed before the load, so errors logged while booting are caught too. Ordinary
        // lines are dropped.
        Debug.LineLogged += (line, error) => { if (error) errors.Add(line); };
        Resources.Configure(RepoContent.Root(), null);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.DefaultScene);
        // The message argument is evaluated after Until has returned, so a wait that runs out
        // reports the errors logged during it.
        Assert.True(host.Until(() => SceneManager.GetSceneByName(MainScene.Name)?.isLoaded == true, 300), string.Join("\n", errors));
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Throws when no driver exists, so a broken boot shows up here by name and not as a null
    /// reference further on.
    /// </summary>
    static SongGenerate Driver() => SongGenerate.Instance ?? throw new InvalidOperationException("no match driver");

    /// <summary>
    /// The last arm serves RIGHT, and would also take a value outside the four lanes.
    /// </summary>
    static GoalNote Goal(SongGenerate d, NotePos lane) => lane switch
    {
        NotePos.LEFT => d.m_GoalNote_Left!, NotePos.DOWN => d.m_GoalNote_Down!, NotePos.UP => d.m_GoalNote_Up!, _ => d.m_GoalNote_Right!,
    };

    static BeatButton Button(SongGenerate d, NotePos lane) => lane switch
    {
        NotePos.LEFT => d.m_BeatButton_Left!, NotePos.DOWN => d.m_BeatButton_Down!, NotePos.UP => d.m_BeatButton_Up!, _ => d.m_BeatButton_Right!,
    };

    [Fact]
    public void EveryDriverFieldIsWiredAndTheLanesTakeTheSettingsKeys()
    {
        var errors = new List<string>();
        using var host = Boot(errors, """{ "keys": { "LEFT": ["A", "Z"] } }""");
        var d = Driver();

        Assert.Empty(errors);
        Assert.Equal(MatchScene.StartDistance, d.m_StartDistance);
        // Indexed by the lane's enum value below, so the rows stand in the order LEFT, DOWN, UP,
        // RIGHT. The settings text names LEFT alone; the other three rows are the defaults, which
        // must survive a partial file.
        var keys = new[] { (KeyCode.A, KeyCode.Z), (KeyCode.DownArrow, KeyCode.F), (KeyCode.UpArrow, KeyCode.J), (KeyCode.RightArrow, KeyCode.K) };
        foreach (var lane in s_Lanes)
        {
            var goal = Goal(d, lane);
            Assert.Equal(lane, goal.m_NotePos);
            Assert.True(goal.GetComponent<BoxCollider2D>()!.isTrigger);
            Assert.Equal(5, goal.m_ResultSprites.Count);
            Assert.All(goal.m_ResultSprites, Assert.NotNull);
            Assert.NotNull(goal.m_ImageTextResult);
            Assert.NotNull(goal.m_AnimatorBlink!.runtimeAnimatorController!.FindState("Blink"));
            Assert.Contains(goal.m_AnimatorTextResult!.runtimeAnimatorController!.anyStateTransitions, t => t.trigger == "Start");

            var button = Button(d, lane);
            Assert.Equal(lane, button.m_NotePos);
            Assert.Equal(goal.transform.position, button.transform.position);
            Assert.Equal(keys[(int)lane], (button.m_KeyCode, button.m_AltKeyCode));
            // The image is a canvas element over the lane: its box holds the receptor's screen point.
            var onScreen = Camera.main!.WorldToScreenPoint(goal.transform.position);
            // The canvas and the world are laid out separately, so this ties them together: if the
            // camera's size or a lane's place changes without the other, the receptor's point
            // leaves the image's box.
            Assert.True(button.m_ImageButton!.rectTransform.Contains(onScreen));
        }

        var singers = new[] { d.m_Player1, d.m_Player1_Velquin, d.m_Honey, d.m_Honey_Velquin };
        Assert.All(singers, s => Assert.NotNull(s!.m_Animator!.runtimeAnimatorController));
        Assert.All(singers, s => Assert.Equal(Vector3.One, s!.transform.localScale));
        Assert.Equal(WeekTable.PartnerKey, d.m_Honey!.m_BossName);
        Assert.Equal(WeekTable.PartnerKey, d.m_Honey_Velquin!.m_BossName);
        Assert.NotNull(d.m_Player2Pos);
        Assert.NotNull(d.m_BGSpriteRenderer!.sprite);

        var sources = new[] { d.m_AudioBGM, d.m_AudioInst, d.m_AudioVoice, d.m_AudioSoundFx };
        // Counts the sources that are set, sit on the driver's own object and differ from each
        // other. Two fields sharing one source would give 3, as would one left null.
        Assert.Equal(4, sources.Where(s => s != null && s.gameObject == d.gameObject).Distinct().Count());
        Assert.Equal(5, d.m_AudioClipStartVoice.Count);
        Assert.All(d.m_AudioClipStartVoice, Assert.NotNull);
        Assert.Equal(4, d.m_AudioClipBGM.Count);
        Assert.All(d.m_AudioClipBGM, Assert.NotNull);
        // The first two music slots must hold the very same clip object, not two equal ones. The
        // menu tests compare against slot 0.
        Assert.Same(d.m_AudioClipBGM[0], d.m_AudioClipBGM[1]);
        Assert.Equal(4, d.m_StartSprites.Count);
        Assert.All(d.m_StartSprites, Assert.NotNull);
        Assert.NotNull(d.m_StartImage);
        Assert.Contains(d.m_AnimatorStartText!.runtimeAnimatorController!.anyStateTransitions, t => t.trigger == "Start");

        // The match's camera took over; the loading screen stepped aside.
        Assert.Equal(MatchScene.OrthographicSize, Camera.main!.orthographicSize);
        Assert.False(PopupLoading.Instance!.gameObject.activeSelf);
        Assert.NotNull(PanelIngame.Instance);
    }

    [Fact]
    public void TemplatesCarryTheirMatchComponents()
    {
        var errors = new List<string>();
        using var host = Boot(errors);
        var prefabs = PrefabManager.Instance!;

        // Each pool is paired with its lane, since a note from the wrong pool would still have all
        // its components and differ only in its trail art.
        foreach (var (pool, lane) in new[] { (MatchPools.BeatLeft, NotePos.LEFT), (MatchPools.BeatDown, NotePos.DOWN), (MatchPools.BeatUp, NotePos.UP), (MatchPools.BeatRight, NotePos.RIGHT) })
        {
            var note = prefabs.SpawnPool(pool)!.GetComponent<BeatNote>()!;
            // Assert.Same needs NoteArt to hand out one shared object per lane, so a trail rebuilt
            // on each call would fail here.
            Assert.Same(NoteArt.TrailBody(lane), note.m_Line);
            Assert.Same(NoteArt.TrailEnd(lane), note.m_EndLine);
            Assert.Equal(MatchPools.PlayerLine, note.m_LinePrefab!.name);
        }
        Assert.NotNull(prefabs.SpawnPool(MatchPools.EnemyBeat)!.GetComponent<BeatNote>());
        var piece = prefabs.SpawnPool(MatchPools.PlayerLine)!.GetComponent<LineNote>()!;
        Assert.NotNull(piece.m_Sprite);

        foreach (var boss in Opponents.BossDatas())
        {
            // The partner has no template to look up in this test: the scene itself holds that
            // character as m_Honey and m_Honey_Velquin.
            if (boss.name == WeekTable.PartnerKey) continue;
            var template = prefabs.GetBossPrefab(boss.bossPrefabName);
            Assert.NotNull(template);
            // An instance is made because the animator and the scale are read from a singer as the
            // match would get it, not from the template.
            var singer = EngineObject.Instantiate(template!);
            Assert.NotNull(singer.GetComponent<Character>()!.m_Animator);
            Assert.Equal(Vector3.One, singer.transform.localScale);
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void TheMenuPlaysItsMusicAndLeavingAMatchComesBackToIt()
    {
        var errors = new List<string>();
        using var host = Boot(errors);
        var d = Driver();
        var menu = d.m_AudioClipBGM[0];

        Assert.True(PanelMenu.Instance!.IsShown);
        Assert.True(d.m_AudioBGM!.isPlaying);
        Assert.Same(menu, d.m_AudioBGM.clip);
        Assert.False(PanelIngame.Instance!.m_MatchRoot!.activeSelf);

        // StartSong answers null when the song was accepted and an error text otherwise, so this
        // also proves that there is a match to leave.
        Assert.Null(MatchStarter.StartSong(WeekTable.TutorialSong, SongMode.NORMAL));
        PanelMenu.Instance.Hide();
        // By the end of these frames the menu music must have stopped and the match's part of the
        // HUD must be showing.
        host.Frames(30);
        Assert.False(d.m_AudioBGM.isPlaying);
        Assert.True(PanelIngame.Instance.m_MatchRoot.activeSelf);

        // Going home undoes all of that within one frame: the same menu clip plays again, the
        // match HUD hides, and the player lands on the free-play list.
        d.OnHome();
        host.Frame();
        Assert.True(d.m_AudioBGM.isPlaying);
        Assert.Same(menu, d.m_AudioBGM.clip);
        Assert.False(PanelIngame.Instance.m_MatchRoot.activeSelf);
        Assert.True(PanelMenu.Instance.m_PanelFreePlay!.gameObject.activeSelf);
        Assert.Empty(errors);
    }

    /// <summary>
    /// One row for each outcome: a catalogue song that starts with autoplay on, and an unknown name
    /// that is refused and leaves the player at the menu.
    /// </summary>
    [Theory]
    [InlineData("Tutorial", true, false)]
    [InlineData("No-Such-Song", false, true)]
    public void ASongAskedForOnTheCommandLineStartsOnceTheSceneIsUp(string song, bool autoplay, bool refused)
    {
        // Asked for after the host's reset, which clears any request.
        using var host = new HeadlessHost();
        MatchLaunch.song = song;
        MatchLaunch.autoplay = autoplay;
        Platforms.settings = new LocalServiceSettings { adFill = "nofill" };
        Resources.Configure(RepoContent.Root(), null);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.DefaultScene);
        // The wait is on the handled flag and not on a started match, because the flag is set
        // after a refusal too and so serves both rows.
        Assert.True(host.Until(() => MatchLaunch.handled, 300));

        var d = Driver();
        Assert.Equal(autoplay, d.IsActiveAutoPlay);
        Assert.Equal(refused, MatchLaunch.startError != null);
        if (refused)
        {
            // Only the start of the text is fixed; the reason after the colon may be reworded
            // freely.
            Assert.StartsWith("Cannot start " + song + ": ", MatchLaunch.startError);
            host.Frame();
            Assert.Same(d.m_AudioClipBGM[0], d.m_AudioBGM!.clip);
            Assert.True(d.m_AudioBGM.isPlaying);
            Assert.True(PanelMenu.Instance!.IsShown);
        }
        else
        {
            Assert.Equal(song, d.m_Song!.songName);
            Assert.True(d.IsStartGame);
            Assert.False(PanelMenu.Instance!.IsShown);
        }
    }

    [Fact]
    public void JudgementWindowsOfTheSceneAreTheReadmeTable()
    {
        var errors = new List<string>();
        using var host = Boot(errors);
        var d = Driver();
        var zone = d.m_GoalNote_Left!.GetComponent<BoxCollider2D>()!;
        var note = PrefabManager.Instance!.SpawnPool(MatchPools.BeatLeft)!.GetComponent<BoxCollider2D>()!;
        // A collider's size is local, so it is multiplied by the object's world scale to get a
        // height that can be compared with positions.
        float zoneHeight = zone.size.Y * zone.transform.lossyScale.Y;
        float noteHeight = note.size.Y * note.transform.lossyScale.Y;
        // The widest window is derived from the live colliders, so resizing a note or a zone
        // changes the last column of the table.
        float judgeable = MatchScene.JudgeableDistance(zoneHeight, noteHeight);

        // A note is missed only after it has left the zone.
        float zoneBottom = d.m_GoalNote_Left.transform.position.Y - zoneHeight * 0.5f;
        // With the note's centre on the miss line, its top edge is half a note higher, and even
        // that edge must lie below the zone's lower one.
        Assert.True(SongGenerate.MissLine + noteHeight * 0.5f < zoneBottom);

        var table = ReadmeWindows();
        // The names are compared in the order they were added, so the README's rows must run from
        // NORMAL to CRAZY.
        Assert.Equal(new[] { "NORMAL", "HARD", "CRAZY" }, table.Keys);
        foreach (var (name, row) in table)
        {
            var mode = Enum.Parse<SongMode>(name);
            // The distances follow the README's columns: three fixed limits, then the one computed
            // from the colliders. The mode matters because the same distance takes a different
            // time at each difficulty's speed.
            double[] computed = new[] { 0.35f, 0.6f, 0.8f, judgeable }.Select(dist => MatchScene.WindowMs(dist, d.m_StartDistance, mode)).ToArray();
            // The last argument rounds both sides to one decimal, so 45.04 would match a README
            // entry of 45.0 and 45.2 would not.
            for (int i = 0; i < 4; i++) Assert.Equal(row[i], computed[i], 1);
        }
        // Two values are pinned as plain numbers, so changing the README and the code together to
        // other HARD windows still fails.
        Assert.Equal(45.0, table["HARD"][0], 3);
        Assert.Equal(180.0, table["HARD"][3], 3);
    }

    [Fact]
    public void SingersStandClearOfTheLanesAndTheHudInsideTheView()
    {
        var errors = new List<string>();
        using var host = Boot(errors);
        var d = Driver();
        var camera = Camera.main!;
        // The camera's size is half the view's height, and the 1280 by 720 aspect turns it into
        // half the width: a size of 4.5 would give 8.
        float halfWidth = camera.orthographicSize * 1280f / 720f;
        // LaneX gives a lane's centre, so half a note is added on the outer side of each outer
        // lane.
        float lanesLeft = MatchScene.LaneX(NotePos.LEFT) - MatchScene.NoteSize * 0.5f;
        float lanesRight = MatchScene.LaneX(NotePos.RIGHT) + MatchScene.NoteSize * 0.5f;
        // The HUD keeps to the top of the canvas; a singer stands below every piece of it above him.
        var hud = new List<RectTransform>();
        PanelIngame.Instance!.m_MatchRoot!.GetComponentsInChildren(hud, includeInactive: true);

        var opponent = EngineObject.Instantiate(PrefabManager.Instance!.GetBossPrefab("Grumm")!, d.m_Player2Pos!.position, 0f);
        // A negative X scale mirrors the opponent to face the player. It also moves the sprite's
        // box about its pivot, which Bounds takes into account.
        opponent.transform.localScale = new Vector3(-1f, 1f, 1f);
        var singers = new[] { d.m_Player1!.gameObject, d.m_Player1_Velquin!.gameObject, d.m_Honey!.gameObject, d.m_Honey_Velquin!.gameObject, opponent };
        foreach (var singer in singers)
        {
            // The argument includes inactive objects, so a singer hidden at this moment is
            // measured like the others.
            var art = singer.GetComponentInChildren<SpriteRenderer>(true)!;
            var (min, max) = Bounds(art);
            Assert.True(max.X < lanesLeft || min.X > lanesRight, singer.name + " overlaps the lanes");
            Assert.InRange(min.X, -halfWidth, halfWidth);
            Assert.InRange(max.X, -halfWidth, halfWidth);
            // World Y grows upward and screen Y downward, so the upper left corner on screen pairs
            // the smallest X with the largest world Y.
            var topLeft = camera.WorldToScreenPoint(new Vector3(min.X, max.Y, 0f));
            var bottomRight = camera.WorldToScreenPoint(new Vector3(max.X, min.Y, 0f));
            foreach (var piece in hud)
            {
                var r = piece.rect;
                // The match root is the container and not a piece of the HUD. Pieces wholly to the
                // left or right of the singer are skipped as well, as they are not above him;
                // boxes that merely touch count as apart.
                if (piece.gameObject == PanelIngame.Instance.m_MatchRoot || r.xMax <= topLeft.X || r.x >= bottomRight.X) continue;
                Assert.True(topLeft.Y > r.yMax, singer.name + " reaches under the HUD's " + piece.gameObject.name);
            }
        }
        // The player faces the opponent across the lanes.
        Assert.True(d.m_Player1.transform.position.X < lanesLeft && d.m_Player2Pos.position.X > lanesRight);
    }

    /// <summary>The world box of a renderer's whole sprite, from its pivot, size and world scale.</summary>
    static (Vector2 min, Vector2 max) Bounds(SpriteRenderer r)
    {
        var s = r.sprite!;
        var scale = r.transform.lossyScale;
        // A mirrored singer has a negative scale, and the absolute value keeps the size positive
        // so that min stays below max.
        var size = s.worldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // Mirroring swaps the shares on either side of the pivot. For a pivot of 0.25, a width of
        // 2 and a position of 0, the box runs from -0.5 to 1.5, but mirrored from -1.5 to 0.5.
        float px = scale.X < 0 ? 1f - s.pivot.X : s.pivot.X;
        var p = r.transform.position;
        var min = new Vector2(p.X - px * size.X, p.Y - s.pivot.Y * size.Y);
        return (min, min + size);
    }

    /// <summary>The rows of the judgement table in the README's "Playing a match" section, in milliseconds.</summary>
    static Dictionary<string, double[]> ReadmeWindows()
    {
        // The README lies one folder above the content root, so this needs a run inside the
        // repository.
        string readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(RepoContent.Root())!, "README.md"));
        int start = readme.IndexOf("## Playing a match", StringComparison.Ordinal);
        Assert.True(start >= 0, "README has no \"Playing a match\" section");
        // The section ends at the next second-level heading, or at the end of the text when this
        // gives -1. A third-level heading does not end it, since its third # stands where the
        // search wants a space.
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var rows = new Dictionary<string, double[]>();
        foreach (var line in readme[start..(end < 0 ? readme.Length : end)].Split('\n'))
        {
            // Trimming the outer bars first leaves no empty cells at the ends, so a row counts
            // five cells: the name and four windows. The HARD row, for one, starts with 45 and
            // ends with 180. Heading and divider rows drop out because their first cell is not a
            // SongMode.
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length != 5 || !Enum.TryParse<SongMode>(cells[0], out _)) continue;
            // The invariant culture reads a point as the decimal sign on a machine of any
            // language.
            rows[cells[0]] = cells.Skip(1).Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        }
        return rows;
    }
}

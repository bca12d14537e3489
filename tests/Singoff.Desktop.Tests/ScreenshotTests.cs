using System.Globalization;
using System.Text;
using Singoff.Game.Art;
using Singoff.Game.Match;
using Singoff.Game.Platform;
using Singoff.Game.SongData;
using Xunit.Abstractions;
using Color = Singoff.Engine.Color;

namespace Singoff.Desktop.Tests;

/// <summary>
/// A picture of each screen as a player reaches it in the real window: the loading screen, the menu, the story screen
/// and free play's pre-start panel (reached by keys that xdotool types into the window), free play paged down to a
/// song folder the run's data folder holds, the pause screen (Escape in
/// a match) and the win screen (a short song won on auto-play), with no ads; and again with the ads that a plain start
/// has (its app-open ad closed with the pointer): the menu, free play's list, the pre-start panel, a match's HUD and
/// the win screen, each checked as without ads and for the banner over the top centre; and a match on each week's
/// stage, told from the other weeks' by its backdrop, with its rival, the lanes and the HUD. Each run has a virtual display
/// of its own, so they run side by side. A run ends as soon as its screen is up: a moment after its last key, or a set
/// time after the log line that starts its screen's timeline (the menu's scene, a match's countdown), with a close
/// request, on which the game writes its own screenshot of the last frame; that is checked region by region against
/// the colours its layout paints there. The pictures stay in a folder the test prints, and are copied to
/// SINGOFF_SCREENSHOT_DIR when it is set (tools/screenshots.sh does that).
/// </summary>
public partial class ScreenshotTests
{
    const int Width = 1280, Height = 720;

    // Away from the numbers the other window tests start from; each run searches upwards from its own.
    const int FirstDisplay = 200, DisplayStride = 4;

    // How long a key-driven run waits, after its cue, before the first key: the screen that the cue announces has had
    // its first frames. Then keys go in one at a time, each in frames of its own.
    const string Lead = "1.0", KeyGap = "400";

    // How long after its last key (and the 0.4 s after it) a key-driven run is closed: screens open on the frame that
    // reads their key, and a scene loaded by one is up within the second.
    const double KeysSettle = 1.0;

    static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(90);

    readonly ITestOutputHelper m_Out;

    public ScreenshotTests(ITestOutputHelper output)
    {
        m_Out = output;
    }

    /// <summary>
    /// One run: the screen it pictures (its checks), its command line after the data folder, the log line that cues its
    /// keys, and the keys. With <paramref name="ads"/> the local ads fill as they do by default: the app-open ad that
    /// covers the start is closed with the pointer, and the banner stays over the top centre of every screen after it.
    /// What <paramref name="prepare"/> does to the data folder first (what it returns is held until the run ends), and the
    /// exit code the run ends with. A run is closed <paramref name="after"/> seconds after its last key, or after the line
    /// starting with <paramref name="until"/>; one with neither ends at the time limit its arguments set.
    /// </summary>
    sealed record Shot(string screen, string[] args, string? cue = null, string[]? keys = null, bool customSong = false, bool ads = false,
        Func<string, IDisposable?>? prepare = null, int exitCode = 0, int week = -1, string? until = null, double after = KeysSettle)
    {
        public string name => ads ? screen + "-ads" : screen;
    }

    // The lines that say a screen is up: the menu's scene, and a match's countdown (in a window it begins once the
    // match's textures are made, which takes from a tenth of a second to more than one under load).
    const string MenuUp = "Change Scene Success", Countdown = "Countdown: begins after ";

    static readonly Shot[] s_Shots =
    {
        // The loading screen holds the main scene back for 1.5 s at least: at 1.2 s it is still up.
        new("loading", ["--seconds", "1.2"]),
        new("menu", [], until: MenuUp, after: 1.5),
        // Story mode has the menu's first focus.
        new("story", [], MenuUp, ["Return"]),
        // Free play, then the second row (song 1) and its Play.
        new("freeplay-prestart", [], MenuUp, ["Down", "Return", "Down", "Return"]),
        // Its PRACTICE, then from START up the rows: the loop on, the rate down to 0.75x, the third section.
        new("practice-picker", [], MenuUp, ["Down", "Return", "Down", "Return", "Tab", "Return",
            "Up", "Right", "Up", "Left", "Left", "Left", "Left", "Left", "Up", "Up", "Right", "Right"]),
        // Free play paged down to the players' own songs: a song folder in the data folder, its row with its charts.
        new("freeplay-user", [], MenuUp,
            ["Down", "Return", "Next", "Next", "Next", "Next", "Next", "Next", "Next", "Next", "Next"],
            prepare: dir => { UserSongFolder.Write(dir); return null; }),
        // A first start: the tutorial at once, its music some 8 s in, with the keys, the caption and the progress bar up.
        new("tutorial", [], until: Countdown, after: 12.5, prepare: dir => { File.Delete(Path.Combine(dir, "prefs.json")); return null; }),
        // On CRAZY the music follows the countdown 2 s later.
        new("pause", ["--play", "Tutorial", "--mode", "crazy"], Countdown, ["sleep 2.5", "Escape"]),
        // A 2 s song on HARD, whose wide windows forgive a frame late under load: the win screen opens 7 s after the
        // countdown, and its Next 2 s later, once it has counted up.
        new("win", ["--play", "Tutorial", "--mode", "hard", "--autoplay"], customSong: true, until: Countdown, after: 10),
        // The play options set in the file: the settings screen shows them on its last rows (Settings is the menu's third
        // button), and a match under them has its stage dimmed, with the HUD's combo and accuracy counting auto-play's hits.
        new("settings", [], MenuUp, ["Down", "Down", "Return"], prepare: PlayOptions),
        new("match-options", ["--play", "Tutorial", "--autoplay"], prepare: PlayOptions, until: Countdown, after: 17.5),
        // A song with holds under auto-play, the hit-error meter on: the receptors at the bottom, then at the top.
        new("match-downscroll", ["--play", "Cargo-Hymn", "--mode", "hard", "--autoplay"], prepare: dir => Scroll(dir, "down"), until: Countdown, after: 12.5),
        new("match-upscroll", ["--play", "Cargo-Hymn", "--mode", "hard", "--autoplay"], prepare: dir => Scroll(dir, "up"), until: Countdown, after: 12.5),
        // A folder in the temporary file's place makes every save fail (also for root): the banner says so over the menu.
        new("save-failed", [], prepare: dir => { Directory.CreateDirectory(Path.Combine(dir, "prefs.json.tmp", "in-the-way")); return null; },
            exitCode: Program.ExitFailed, until: MenuUp, after: 1.5),
        // The test holds the folder as a running copy would.
        new("in-use", ["--seconds", "3"], prepare: dir => Singoff.Engine.DataFolderLock.TryTake(dir, out _), exitCode: Program.ExitDataFolderInUse),

        // The same screens under the banner, and free play's list and a match, whose headers and HUD it would hide.
        new("menu", [], ads: true, until: MenuUp, after: 1.5),
        new("freeplay", [], MenuUp, ["Down", "Return"], ads: true),
        new("freeplay-prestart", [], MenuUp, ["Down", "Return", "Down", "Return"], ads: true),
        // Nobody plays: the misses move the split far to the player's side, where the banner used to hide it.
        new("match", ["--play", "Tutorial"], ads: true, week: 0, until: Countdown, after: 16.5),
        new("win", ["--play", "Tutorial", "--mode", "hard", "--autoplay"], customSong: true, ads: true, until: Countdown, after: 10),

        // A match on each week's stage, its first song a few seconds in: the week's backdrop, its rival, the lanes
        // and the HUD (the tutorial's stage is the match above).
        new("week-1", ["--play", "Cargo-Hymn"], week: 1, until: Countdown, after: StageAfter),
        new("week-2", ["--play", "Auction-Bell"], week: 2, until: Countdown, after: StageAfter),
        new("week-3", ["--play", "Lantern-Step"], week: 3, until: Countdown, after: StageAfter),
        new("week-4", ["--play", "Bell-Cord"], week: 4, until: Countdown, after: StageAfter),
        new("week-5", ["--play", "Tick-Tally"], week: 5, until: Countdown, after: StageAfter),
        new("week-6", ["--play", "Sprout-Swing"], week: 6, until: Countdown, after: StageAfter),
        new("week-7", ["--play", "Sparkrain"], week: 7, until: Countdown, after: StageAfter),
        new("week-8", ["--play", "Lens-Cap"], week: 8, until: Countdown, after: StageAfter),
        new("week-9", ["--play", "Velvet-Rope"], week: 9, until: Countdown, after: StageAfter),
    };

    const double StageAfter = 4.5;

    [Fact]
    public async Task EveryScreenReachedFromTheWindowIsFinishedAndReadable()
    {
        if (WindowDisplay.XvfbAndXdotool(m_Out, "screenshot test") is not { } tools) return;
        var (xvfb, xdotool) = tools;

        string root = DesktopProcess.TempDir();
        string pictures = Path.Combine(Path.GetTempPath(), "singoff-screenshots");
        Directory.CreateDirectory(pictures);
        // A run that writes no picture must not leave an older one in its place.
        foreach (var shot in s_Shots) File.Delete(Path.Combine(pictures, shot.name + ".png"));
        try
        {
            // The stages' matches only show what they load, so they wait for the others, whose keys and auto-play
            // keep to the music's time, rather than load the machine under them.
            var outputs = new string[s_Shots.Length];
            foreach (bool stages in new[] { false, true })
            {
                var runs = new List<Task>();
                for (int i = 0; i < s_Shots.Length; i++)
                {
                    var shot = s_Shots[i];
                    if ((shot.week > 0) != stages) continue;
                    int index = i, display = FirstDisplay + i * DisplayStride;
                    runs.Add(Task.Run(() => outputs[index] = Take(shot, root, display, xvfb!, xdotool!)));
                }
                await Task.WhenAll(runs);
            }

            var failures = new List<string>();
            for (int i = 0; i < s_Shots.Length; i++)
            {
                var shot = s_Shots[i];
                m_Out.WriteLine("---- " + shot.name + "\n" + outputs[i]);
                string file = Path.Combine(root, shot.name, "shot.png");
                if (!File.Exists(file))
                {
                    failures.Add(shot.name + ": no screenshot was written");
                    continue;
                }
                string kept = Path.Combine(pictures, shot.name + ".png");
                File.Copy(file, kept, true);
                var report = new Report(shot.name);
                if (shot.customSong) Outcome(Path.Combine(root, shot.name, "report.json"), report);
                var png = PngImage.Read(file);
                Check(shot, png, report);
                if (shot.ads) Banner(png, report);
                if (shot.week >= 0 && png.width == Width && png.height == Height) Stage(shot.week, png, report);
                m_Out.WriteLine(report.ToString());
                failures.AddRange(report.failures);
            }
            m_Out.WriteLine("Screenshots: " + pictures);
            if (Environment.GetEnvironmentVariable("SINGOFF_SCREENSHOT_DIR") is { Length: > 0 } wanted)
            {
                string target = Path.GetFullPath(wanted);
                Directory.CreateDirectory(target);
                foreach (var shot in s_Shots)
                {
                    string kept = Path.Combine(pictures, shot.name + ".png");
                    if (File.Exists(kept)) File.Copy(kept, Path.Combine(target, shot.name + ".png"), true);
                }
                m_Out.WriteLine("Copied to " + target);
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally { Directory.Delete(root, true); }
    }

    // ---- the checks --------------------------------------------------------------------------------------------

    // Boxes are canvas pixels (the window is the canvas' size), taken from the screens' layouts. A heading or a
    // button face is looked for in its own colour; small text, drawn smooth, as pixels that stand out from its box.
    static void Check(Shot shot, PngImage png, Report r)
    {
        r.Is("size", png.width == Width && png.height == Height, png.width + "x" + png.height);
        if (png.width != Width || png.height != Height) return;
        var (colours, commonest) = Spread(png);
        r.Is("not blank", colours > 200 && commonest < 0.9, colours + " colours, the commonest over " + commonest.ToString("P0", CultureInfo.InvariantCulture));
        switch (shot.screen)
        {
            case "loading":
                r.Share(png, "background in the corner", 0, 0, 200, 90, SkinPalette.background, 12, 0.95);
                r.Varied(png, "logo", 240, 110, 800, 250, 40, 0.2);
                r.Varied(png, "the Loading text", 560, 420, 320, 52, 120, 0.02);
                // Its frame at least: how far it has filled depends on the load.
                r.Varied(png, "the load bar", 320, 490, 640, 40, 40, 0.1);
                r.Varied(png, "the version line", 836, 670, 420, 34, 60, 0.01);
                r.Share(png, "no menu button yet", 420, 306, 440, 96, SkinPalette.buttonFace, 60, 0, 0.01);
                break;
            case "menu":
                r.Varied(png, "logo", 300, 72, 680, 200, 40, 0.2);
                r.Share(png, "Story mode's face", 420, 302, 440, 96, SkinPalette.buttonFace, 90, 0.2);
                r.Varied(png, "Story mode's label", 520, 326, 240, 50, 120, 0.1);
                r.Share(png, "Free play's face", 420, 418, 440, 96, SkinPalette.buttonFace, 90, 0.2);
                r.Share(png, "the small buttons' faces", 500, 496, 280, 130, SkinPalette.buttonAltFace, 60, 0.2);
                r.Varied(png, "the keyboard hint", 190, 680, 900, 36, 60, 0.01);
                break;
            case "story":
                r.Share(png, "the panel", 60, 620, 1160, 70, SkinPalette.panel, 40, 0.3);
                r.Share(png, "the week's name", 200, 88, 880, 80, SkinPalette.panelBorder, 60, 0.012);
                r.Varied(png, "the opponent's portrait", 72, 184, 690, 280, 40, 0.02);
                r.Share(png, "the difficulty", 247, 480, 340, 80, SkinPalette.modeNormal, 60, 0.03);
                r.Share(png, "the track locks", 792, 232, 416, 212, SkinPalette.lockBody, 60, 0.01);
                r.Varied(png, "the track names", 860, 240, 340, 196, 60, 0.03);
                r.Varied(png, "the requirement note", 792, 460, 416, 84, 60, 0.015);
                r.Share(png, "Back's face", 72, 600, 260, 84, SkinPalette.buttonAltFace, 60, 0.25);
                r.Share(png, "no Play for a locked week", 888, 600, 320, 84, SkinPalette.buttonFace, 60, 0, 0.01);
                break;
            case "freeplay-prestart":
                r.Share(png, "the pre-start panel", 300, 628, 180, 60, SkinPalette.panel, 40, 0.3);
                r.Share(png, "the song's name", 450, 92, 380, 60, SkinPalette.text, 60, 0.03);
                r.Share(png, "the arena", 440, 158, 400, 40, Catalogue.WeekColors[1], 60, 0.015);
                r.Varied(png, "the opponent's portrait", 558, 216, 164, 164, 40, 0.3);
                r.Share(png, "the difficulty", 500, 470, 280, 72, SkinPalette.modeNormal, 60, 0.03);
                r.Share(png, "Play's face", 490, 596, 300, 84, SkinPalette.buttonFace, 90, 0.2);
                r.Darker(png, "the list dimmed behind", 60, 150, 200, 540, 0.5);
                break;
            case "practice-picker":
                r.Share(png, "the title", 540, 92, 200, 40, SkinPalette.panelBorder, 60, 0.1);
                r.Share(png, "the strip's chosen range", 202, 160, 876, 100, SkinPalette.player, 40, 0.03);
                r.Share(png, "the strip outside it", 202, 160, 876, 100, SkinPalette.buttonDisabled, 40, 0.01);
                r.Varied(png, "the start, end and rate", 460, 290, 360, 220, 120, 0.04);
                r.Share(png, "Start's face", 836, 588, 252, 70, SkinPalette.buttonFace, 90, 0.2);
                break;
            case "freeplay":
                r.Share(png, "Back's face", 40, 74, 180, 60, SkinPalette.buttonAltFace, 60, 0.25);
                r.Share(png, "the title", 420, 72, 440, 64, SkinPalette.panelBorder, 60, 0.05);
                r.Share(png, "the tutorial's face", 824, 74, 210, 60, SkinPalette.buttonAltFace, 60, 0.25);
                r.Share(png, "the coins' face", 1050, 74, 190, 60, SkinPalette.buttonAltFace, 60, 0.25);
                r.Share(png, "the list's panel", 60, 146, 1160, 562, SkinPalette.panel, 40, 0.05);
                r.Varied(png, "the first row's name", 152, 176, 372, 48, 120, 0.05);
                r.Share(png, "the first row's Play", 1016, 176, 164, 68, SkinPalette.buttonFace, 90, 0.2);
                break;
            case "freeplay-user":
                // Paged to the end: the heading, then the song folder's row at the bottom of the list, focused.
                r.Share(png, "the group's heading", 104, 462, 260, 40, SkinPalette.panelBorder, 60, 0.1);
                r.Varied(png, "the opponent's portrait", 104, 562, 76, 76, 40, 0.3);
                r.Share(png, "the song's title", 200, 540, 250, 34, SkinPalette.text, 60, 0.08);
                r.Share(png, "its artist and length", 200, 582, 200, 26, SkinPalette.textSoft, 90, 0.02);
                r.Share(png, "its charts", 200, 614, 330, 26, SkinPalette.panelBorder, 60, 0.02);
                r.Share(png, "what is wrong with the folder", 100, 646, 600, 24, SkinPalette.opponent, 60, 0.02);
                r.Share(png, "its star slots", 752, 584, 130, 34, SkinPalette.starSlot, 40, 0.1);
                r.Share(png, "Play's lit face", 1016, 572, 156, 56, Color.Lerp(SkinPalette.buttonFace, Color.white, 0.2f), 60, 0.25);
                break;
            case "match":
                r.Share(png, "the pause button's face", 1196, 8, 68, 52, SkinPalette.buttonAltFace, 60, 0.2);
                break;
            case "settings":
                r.Share(png, "the title", 540, 62, 200, 40, SkinPalette.panelBorder, 60, 0.1);
                r.Varied(png, "the scroll speed's row", 64, 510, 530, 40, 120, 0.05);
                r.Varied(png, "the note colours' row", 64, 558, 530, 40, 120, 0.05);
                r.Varied(png, "the stage dim's row", 684, 510, 530, 40, 120, 0.05);
                break;
            case "match-downscroll":
                r.Varied(png, "the receptors at the bottom", 510, 650, 260, 56, 120, 0.05);
                r.Varied(png, "the hit-error meter under them", 520, 696, 240, 14, 120, 0.05);
                break;
            case "match-upscroll":
                r.Varied(png, "the receptors at the top, under the banner's band", 510, 76, 260, 56, 120, 0.05);
                r.Varied(png, "the hit-error meter under them", 520, 134, 240, 14, 120, 0.05);
                break;
            case "match-options":
                r.Varied(png, "the combo", 870, 140, 170, 76, 120, 0.05);
                r.Varied(png, "the accuracy", 1040, 140, 200, 40, 120, 0.05);
                // The harbour house, pale on the stage's picture, under a 70 % dim.
                r.Darker(png, "the dimmed stage", 70, 420, 110, 120, 0.4);
                break;
            case "pause":
                // The panel as tall as a match's pause screen shows, its top 112 px down.
                r.Share(png, "the title", 400, 156, 480, 64, SkinPalette.panelBorder, 60, 0.02);
                r.Share(png, "the auto-play switch", 440, 252, 200, 48, SkinPalette.panelShade, 40, 0.3);
                r.Share(png, "Resume's face", 490, 332, 300, 80, SkinPalette.buttonFace, 90, 0.2);
                r.Share(png, "Restart's face", 490, 428, 300, 80, SkinPalette.buttonAltFace, 60, 0.25);
                r.Varied(png, "Restart's label", 560, 438, 160, 44, 120, 0.05);
                r.Share(png, "Quit's face", 490, 524, 300, 80, SkinPalette.buttonAltFace, 60, 0.25);
                r.Share(png, "the backdrop under the panel, left of the lanes", 360, 614, 140, 40, SkinPalette.panel, 40, 0, 0.05);
                break;
            case "tutorial":
                // Under each receptor, its keys on a dark chip.
                for (int lane = 0; lane < 4; lane++) r.Varied(png, "the keys of lane " + lane, 516 + lane * 65, 698, 52, 18, 120, 0.08);
                r.Share(png, "the caption's panel", 810, 540, 416, 60, SkinPalette.panel, 40, 0.3);
                r.Share(png, "the caption's title", 820, 502, 396, 34, SkinPalette.starGold, 60, 0.04);
                // The music has played a few seconds of the song: the bar has begun to fill in amber, the rest is its trough.
                r.Share(png, "the progress bar's fill", 30, 678, 14, 6, SkinPalette.panelBorder, 60, 0.6);
                r.Share(png, "the progress bar's trough", 300, 678, 100, 6, Color.FromHex("#0A0C1A"), 30, 0.6);
                r.Varied(png, "the time left", 432, 668, 66, 26, 120, 0.05);
                break;
            case "save-failed":
                r.Share(png, "the banner's panel", 160, 72, 960, 140, SkinPalette.panel, 40, 0.3);
                r.Share(png, "its title", 172, 82, 440, 40, SkinPalette.panelBorder, 60, 0.04);
                r.Varied(png, "its reason", 172, 126, 780, 72, 60, 0.03);
                r.Share(png, "OK's face", 972, 111, 140, 64, SkinPalette.buttonAltFace, 60, 0.25);
                r.Share(png, "the menu below it", 420, 306, 440, 96, SkinPalette.buttonFace, 90, 0.2);
                break;
            case "in-use":
                r.Share(png, "the title", 300, 264, 680, 56, SkinPalette.panelBorder, 60, 0.04);
                r.Varied(png, "the message", 290, 332, 700, 190, 60, 0.03);
                r.Share(png, "Quit's face", 530, 538, 220, 80, SkinPalette.buttonFace, 90, 0.2);
                break;
            case "win":
                r.Share(png, "the title", 280, 86, 720, 58, SkinPalette.panelBorder, 60, 0.02);
                r.Share(png, "the PERFECT row", 420, 244, 200, 40, JudgementArt.ColorOf((int)GoalBeat.PERFECT), 60, 0.02);
                r.Varied(png, "the opponent's portrait", 172, 256, 204, 204, 40, 0.3);
                // The score's column right of the counts: the grade large, the accuracy and the best combo under it.
                r.Varied(png, "the grade", 820, 290, 276, 84, 120, 0.08);
                r.Varied(png, "the accuracy", 840, 392, 236, 44, 120, 0.05);
                r.Varied(png, "the best combo", 800, 452, 316, 36, 120, 0.05);
                r.Varied(png, "the timing", 164, 532, 952, 40, 120, 0.02);
                if (!shot.ads)
                {
                    // No ad fills here: the claim is greyed, with its reason under it.
                    r.Share(png, "the x3 button's greyed face", 176, 588, 360, 84, SkinPalette.buttonDisabled, 40, 0.2);
                    r.Share(png, "the reason under the x3 button", 266, 674, 180, 26, SkinPalette.textSoft, 90, 0.025);
                }
                // The player won: the point bar, under the popup's backdrop right of the panel, is the player's colour.
                r.Nearer(png, "the player's share of the bar", 1166, 97, 40, 8, Dimmed(SkinPalette.player), Dimmed(SkinPalette.opponent), 0.6);
                // Next shows only once the numbers have counted up, and takes the focus (the lit face).
                r.Share(png, "Next's lit face", 844, 588, 260, 84, Color.Lerp(SkinPalette.buttonAltFace, Color.white, 0.2f), 40, 0.25);
                break;
        }
    }

    /// <summary>The banner over the top centre: its black strip with the house ad's line on it.</summary>
    static void Banner(PngImage png, Report r)
    {
        if (png.width != Width || png.height != Height) return;
        r.Share(png, "the banner", 276, 0, 728, 60, Color.black, 30, 0.6);
        r.Varied(png, "the banner's line", 292, 6, 696, 48, 120, 0.02);
    }

    /// <summary>The run's report says the match was won (auto-play under load can still miss: the counts say how it went).</summary>
    static void Outcome(string file, Report r)
    {
        if (!File.Exists(file))
        {
            r.Is("the match's report", false, "no report written");
            return;
        }
        var report = RunReportTests.Parse(File.ReadAllText(file));
        string outcome = report.GetProperty("outcome").GetString() ?? "";
        string counts = string.Join(", ", new[] { "perfect", "great", "cool", "bad", "miss" }.Select(k => k + " " + report.GetProperty(k).GetInt32()));
        r.Is("the song won on auto-play", outcome == "won", outcome + " (" + counts + ")");
    }

    /// <summary>Distinct colours and the share of the commonest one.</summary>
    static (int colours, double commonest) Spread(PngImage png)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
            {
                var (r, g, b, _) = png[x, y];
                int key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return (counts.Count, counts.Values.Max() / (double)(png.width * png.height));
    }

    /// <summary>What was measured in one screenshot, and what fell short.</summary>
    sealed class Report
    {
        readonly string m_Name;
        readonly StringBuilder m_Lines = new();
        public readonly List<string> failures = new();

        public Report(string name)
        {
            m_Name = name;
        }

        public void Is(string what, bool ok, string measured)
        {
            m_Lines.Append("  ").Append(ok ? "ok   " : "FAIL ").Append(what).Append(": ").AppendLine(measured);
            if (!ok) failures.Add(m_Name + ": " + what + ": " + measured);
        }

        /// <summary>The share of the box's pixels within <paramref name="tolerance"/> (summed over the channels) of <paramref name="c"/> lies in [min, max].</summary>
        public void Share(PngImage png, string what, int x0, int y0, int w, int h, Color c, int tolerance, double min, double max = 1.0)
        {
            int want = Rgb(c), n = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (Distance(png[x, y], want) <= tolerance) n++;
            double share = n / (double)(w * h);
            string range = max < 1.0 ? "at most " + max.ToString("P0", CultureInfo.InvariantCulture) : "at least " + min.ToString("P0", CultureInfo.InvariantCulture);
            Is(what, share >= min && share <= max, share.ToString("P1", CultureInfo.InvariantCulture) + " of the box near #" + want.ToString("X6", CultureInfo.InvariantCulture) + " (" + range + ")");
        }

        /// <summary>
        /// Something drawn over the box's ground: at least <paramref name="min"/> of its pixels are further than
        /// <paramref name="distance"/> (summed over the channels) from the box's commonest colour.
        /// </summary>
        public void Varied(PngImage png, string what, int x0, int y0, int w, int h, int distance, double min)
        {
            var counts = new Dictionary<int, int>();
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var (r, g, b, _) = png[x, y];
                    int key = (r << 16) | (g << 8) | b;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            int commonest = counts.MaxBy(kv => kv.Value).Key, n = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (Distance(png[x, y], commonest) > distance) n++;
            double share = n / (double)(w * h);
            Is(what, share >= min, share.ToString("P1", CultureInfo.InvariantCulture) + " of the box away from its commonest colour, " + counts.Count + " colours (at least " + min.ToString("P0", CultureInfo.InvariantCulture) + ")");
        }

        /// <summary>At least <paramref name="min"/> of the box's pixels are nearer to <paramref name="a"/> than to <paramref name="b"/>.</summary>
        public void Nearer(PngImage png, string what, int x0, int y0, int w, int h, Color a, Color b, double min)
        {
            int ra = Rgb(a), rb = Rgb(b), n = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (Distance(png[x, y], ra) < Distance(png[x, y], rb)) n++;
            double share = n / (double)(w * h);
            Is(what, share >= min, share.ToString("P1", CultureInfo.InvariantCulture) + " of the box nearer to #" + ra.ToString("X6", CultureInfo.InvariantCulture)
                + " than to #" + rb.ToString("X6", CultureInfo.InvariantCulture) + " (at least " + min.ToString("P0", CultureInfo.InvariantCulture) + ")");
        }

        /// <summary>Dimmed by a popup's backdrop: the box's mean brightness is under <paramref name="max"/> of full.</summary>
        public void Darker(PngImage png, string what, int x0, int y0, int w, int h, double max)
        {
            double sum = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var (r, g, b, _) = png[x, y];
                    sum += (r + g + b) / (3 * 255.0);
                }
            double mean = sum / (w * h);
            Is(what, mean < max, "mean brightness " + mean.ToString("P0", CultureInfo.InvariantCulture) + " (under " + max.ToString("P0", CultureInfo.InvariantCulture) + ")");
        }

        public override string ToString() => m_Name + ":\n" + m_Lines;
    }

    /// <summary><paramref name="c"/> under the popups' backdrop, the skin's ink at 72 %.</summary>
    static Color Dimmed(Color c)
    {
        var ink = SkinPalette.ink;
        const float a = 0.72f;
        return new Color(c.r + (ink.r - c.r) * a, c.g + (ink.g - c.g) * a, c.b + (ink.b - c.b) * a, 1f);
    }

    static int Rgb(Color c) => ((int)MathF.Round(c.r * 255) << 16) | ((int)MathF.Round(c.g * 255) << 8) | (int)MathF.Round(c.b * 255);

    static int Distance((byte r, byte g, byte b, byte a) p, int rgb) =>
        Math.Abs(p.r - ((rgb >> 16) & 0xFF)) + Math.Abs(p.g - ((rgb >> 8) & 0xFF)) + Math.Abs(p.b - (rgb & 0xFF));

    // ---- the runs ----------------------------------------------------------------------------------------------

    /// <summary>Runs one shot to its end and returns what it printed.</summary>
    static IDisposable? PlayOptions(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "scrollSpeed": 2, "backgroundDim": 70, "notePalette": "colorblind" }""");
        return null;
    }

    static IDisposable? Scroll(string dir, string direction)
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"scrollDirection\": \"" + direction + "\", \"hitErrorMeter\": true }");
        return null;
    }

    static string Take(Shot shot, string root, int display, string xvfb, string xdotool)
    {
        string dir = Directory.CreateDirectory(Path.Combine(root, shot.name)).FullName;
        // A player who has won before (the menu waits instead of the tutorial); no ad over any screen, or ads as they
        // come whose close button works at once.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "format": 1, "ints": { "key_first_match": 1 }, "strings": {} }""");
        File.WriteAllText(Path.Combine(dir, LocalServiceSettings.FileName), shot.ads ? """{ "adCloseAfterSeconds": 0.3 }""" : """{ "adFill": "nofill" }""");
        using var held = shot.prepare?.Invoke(dir);
        var args = new List<string> { "--data-dir", dir, "--screenshot", Path.Combine(dir, "shot.png") };
        if (shot.customSong) args.AddRange(["--content-dir", ShortSong(dir), "--report", Path.Combine(dir, "report.json")]);
        args.AddRange(shot.args);

        using var run = XvfbSession.Start(xvfb, display, args, null, s_Wait);
        if (shot.ads)
        {
            // The app-open ad covers the start (the game waits under it) until the player closes it.
            Assert.True(run.WaitFor(l => l.StartsWith("Window: ", StringComparison.Ordinal), s_Wait), shot.name + ": no window\n" + run.Output());
            run.ClickAdClose(xdotool, Window(run, xdotool), "app-open ad");
            Assert.True(run.WaitFor(l => l == "Closed app open ad", s_Wait), shot.name + ": the click did not close the app-open ad\n" + run.Output());
            run.Xdo(xdotool, "mousemove", "--window", Window(run, xdotool), "1279", "719");
        }
        if (shot.keys != null)
        {
            Assert.True(run.WaitFor(l => l.StartsWith(shot.cue!, StringComparison.Ordinal), s_Wait), shot.name + ": no \"" + shot.cue + "\" in the output\n" + run.Output());
            string window = Window(run, xdotool);
            // The pointer goes to a corner where no screen has a control, so that it takes no focus.
            run.Xdo(xdotool, "windowfocus", "--sync", window, "mousemove", "--window", window, "1279", "719");
            var typed = new List<string> { "sleep", Lead };
            foreach (var key in shot.keys)
            {
                if (key.StartsWith("sleep ", StringComparison.Ordinal)) typed.AddRange(key.Split(' '));
                else typed.AddRange(["key", "--delay", KeyGap, key, "sleep", "0.4"]);
            }
            run.Xdo(xdotool, typed.ToArray());
            run.Note("keys sent: " + string.Join(' ', shot.keys));
        }
        if (shot.keys != null || shot.until != null)
        {
            if (shot.until != null)
                Assert.True(run.WaitFor(l => l.StartsWith(shot.until, StringComparison.Ordinal), s_Wait), shot.name + ": no \"" + shot.until + "\" in the output\n" + run.Output());
            uint window = uint.Parse(Window(run, xdotool), CultureInfo.InvariantCulture);
            Thread.Sleep(TimeSpan.FromSeconds(shot.after));
            run.RequestClose(window);
            run.Note("close request sent");
            Assert.True(run.WaitFor(l => l == "Window closed", s_Wait), shot.name + ": the close request did not end the run\n" + run.Output());
        }
        int code = run.WaitForExit(s_Wait);
        Assert.True(code == shot.exitCode, shot.name + ": exit " + code + "\n" + run.Output());
        return run.Output();
    }

    static string Window(XvfbSession run, string xdotool) => run.Xdo(xdotool, "search", "--sync", "--name", XvfbSession.WindowTitle).Split('\n')[0].Trim();

    /// <summary>
    /// A content folder with a 2 s tutorial on HARD: five notes for each side, each on a lane of its own at its moment,
    /// so the point bar has both shares to show, and quiet tracks of 5 s (the tutorial's song ends 3 s before its track
    /// on NORMAL and HARD). <paramref name="chartFile"/> "Tutorial-hard.json" makes it the CRAZY chart instead, a 5 s
    /// song played to its track's end.
    /// </summary>
    internal static string ShortSong(string dir, string chartFile = "Tutorial.json")
    {
        string content = Path.Combine(dir, "content");
        string chart = Directory.CreateDirectory(Path.Combine(content, "Data", "Tutorial")).FullName;
        File.WriteAllText(Path.Combine(chart, chartFile),
            "{\"song\":{\"song\":\"Tutorial\",\"bpm\":88,\"needsVoices\":true,\"player1\":\"Tibo\",\"player2\":\"Lirra\",\"speed\":1.6,"
            + "\"validScore\":true,\"notes\":[" + Section(false, 100, 2) + "," + Section(true, 300, 0) + "]}}");
        string sounds = Directory.CreateDirectory(Path.Combine(content, "Sounds", "Tutorial")).FullName;
        TestFiles.WriteWav(Path.Combine(sounds, "Inst.wav"), 5.0);
        TestFiles.WriteWav(Path.Combine(sounds, "Voices.wav"), 5.0);
        return content;
    }

    static string Section(bool player, int firstMs, int firstLane) =>
        "{\"lengthInSteps\":32,\"bpm\":88,\"mustHitSection\":" + (player ? "true" : "false") + ",\"sectionNotes\":["
        + string.Join(",", Enumerable.Range(0, 5).Select(i => "[" + (firstMs + i * 320) + "," + (firstLane + i) % 4 + ",0]")) + "]}";
}

/*
 * Feeds keyboard, pad, mouse and script events to LaneInput one frame at a time and compares the
 * lane actions that come out, with their frames and times. Lanes owns the host, binds four columns
 * and turns a short text of steps into queued input; its Recorder polls LaneInput in Update and
 * logs what the listener hears. LaneInput and Time are static, so the tests rely on Lanes being
 * disposed at the end. A lane may be held by several inputs at once, and most rows probe when the
 * first presses it and the last releases it.
 */
using System.Numerics;
using Singoff.Engine;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;
using Singoff.Game.Match;
using Singoff.Game.Screens;
using Singoff.Game.Settings;
using Singoff.Game.SongData;

namespace Singoff.Game.Tests.Match;

/// <summary>Device events, frame by frame, and the lane actions they give with their times.</summary>
[Collection("World")]
public class LaneInputTests
{
    /// <summary>
    /// Both arrays are indexed by NotePos, in the order left, down, up, right.
    /// </summary>
    static readonly KeyCode[] s_Keys = { KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.RightArrow };
    static readonly KeyCode[] s_AltKeys = { KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K };

    // Polls as a lane button does, then plays the script's events of the frame, as the script player does.
    sealed class Recorder : Behaviour
    {
        public readonly List<LaneActionEvent> heard = new();
        /// <summary>
        /// The engine time at which each frame ran, kept so that an action's own time can be
        /// checked against its frame.
        /// </summary>
        public readonly Dictionary<int, double> times = new();
        public readonly Queue<(NotePos lane, bool down)> script = new();

        protected override void Awake() => LaneInput.Listen(heard.Add);

        /// <summary>
        /// Devices are polled before the script is fed, so within a frame their actions come first.
        /// The queue is emptied each time, which lets a script press and its release fall in the
        /// same frame.
        /// </summary>
        protected override void Update()
        {
            times[Time.frameCount] = Time.timeAsDouble;
            LaneInput.Poll();
            while (script.Count > 0)
            {
                var (lane, down) = script.Dequeue();
                LaneInput.Feed(lane, down);
            }
        }
    }

    sealed class Lanes : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host exists by the time the
        /// first GameObject is made.
        /// </summary>
        public readonly HeadlessHost host = new(step: 0.25);
        public readonly Recorder recorder;
        public readonly Image[] columns = new Image[4];
        ModalScreen? m_Screen;

        public Lanes()
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 4; i++)
            {
                var column = new GameObject("Column" + i);
                column.transform.SetParent(canvas.transform, false);
                columns[i] = column.AddComponent<Image>();
                // Columns are 120 wide and 150 apart, so they do not overlap and a point at one's
                // centre belongs to that lane alone.
                columns[i].rectTransform.Place(new Vector2(0f, 1f), new Vector2(100f + 150f * i, -600f), new Vector2(120f, 120f));
                LaneInput.Bind((NotePos)i, s_Keys[i], s_AltKeys[i], columns[i]);
            }
            recorder = new GameObject("Recorder").AddComponent<Recorder>();
        }

        /// <summary>Queues one frame's events ("kd:D", "pu:FaceLeft", "md:UP", "su:LEFT", "pause", "modal"...) and runs it.</summary>
        public void Frame(string events)
        {
            // An empty text queues nothing but still runs the frame, which is how a row lets time
            // pass between two steps.
            foreach (string e in events.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var (what, arg) = e.Contains(':') ? (e[..e.IndexOf(':')], e[(e.IndexOf(':') + 1)..]) : (e, "");
                switch (what)
                {
                    case "kd": case "ku": Input.QueueKey(Enum.Parse<KeyCode>(arg), what == "kd"); break;
                    case "pd": case "pu": Input.QueueButton(Enum.Parse<GamepadButton>(arg), what == "pd", pad: 1); break;
                    case "md":
                        // The pointer is moved before the button is queued, because the press goes
                        // to the column under it. "none" points at a spot outside the columns.
                        Input.SetMousePosition(arg == "none" ? new Vector2(5, 5) : Centre(columns[(int)Enum.Parse<NotePos>(arg)]));
                        Input.QueueMouseButton(0, true);
                        break;
                    case "mu": Input.QueueMouseButton(0, false); break;
                    // Script steps do not go through Input; they wait in the recorder's queue
                    // until its Update in the frame below.
                    case "sd": case "su": recorder.script.Enqueue((Enum.Parse<NotePos>(arg), what == "sd")); break;
                    // Pause, resume and the screen steps act at once, while key events wait for
                    // the frame. A pause therefore covers every device event of its own frame,
                    // wherever it stands in the text.
                    case "pause": Time.timeScale = 0f; break;
                    case "resume": Time.timeScale = 1f; break;
                    case "modal": m_Screen = new GameObject("Screen").AddComponent<ModalScreen>(); break;
                    // Needs an earlier "modal" step, which sets m_Screen.
                    case "close": m_Screen!.gameObject.SetActive(false); break;
                    // A mistyped step stops the test instead of passing as a frame without input.
                    default: throw new ArgumentException("no such step: " + e);
                }
            }
            host.Frame();
        }

        public void Dispose() => host.Dispose();
    }

    static Vector2 Centre(Image image)
    {
        var r = image.rectTransform.rect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>
    /// Frames are split by | and numbered from 1, and the expected text gives the frame, press or
    /// release, and the action. A key tapped between two frames is spread over two, press in 1 and
    /// release in 2, while a script pair stays in one. A press swallowed by a pause or a screen
    /// gives no release later either, and a lane held beforehand is still released.
    /// </summary>
    [Theory]
    [InlineData("a key", "kd:LeftArrow | ku:LeftArrow", "1 press Left, 2 release Left")]
    [InlineData("the second key", "kd:K | | ku:K", "1 press Right, 3 release Right")]
    [InlineData("both keys of a lane: the first presses, the last releases", "kd:LeftArrow | kd:D | ku:LeftArrow | ku:D",
        "1 press Left, 4 release Left")]
    [InlineData("a press and a release between two frames", "kd:UpArrow, ku:UpArrow |", "1 press Up, 2 release Up")]
    [InlineData("two lanes in one frame, in lane order", "kd:K, kd:F | ku:F, ku:K", "1 press Down, 1 press Right, 2 release Down, 2 release Right")]
    [InlineData("a pad's d-pad and face button", "pd:DpadDown | pd:FaceDown | pu:DpadDown | pu:FaceDown", "1 press Down, 4 release Down")]
    [InlineData("a pad button and a key of one lane", "pd:FaceRight | kd:RightArrow | pu:FaceRight | ku:RightArrow", "1 press Right, 4 release Right")]
    [InlineData("a button that plays no lane", "pd:LeftShoulder | pu:LeftShoulder", "")]
    [InlineData("a mouse press on a lane's column", "md:UP | mu", "1 press Up, 2 release Up")]
    [InlineData("a mouse press on no column", "md:none | mu", "")]
    [InlineData("a script event", "sd:RIGHT | | su:RIGHT", "1 press Right, 3 release Right")]
    [InlineData("a script press and release in one frame", "sd:LEFT, su:LEFT", "1 press Left, 1 release Left")]
    [InlineData("Escape", "kd:Escape | ku:Escape", "1 press Pause, 2 release Pause")]
    [InlineData("the pad's Start", "pd:Start | pu:Start", "1 press Pause, 2 release Pause")]
    [InlineData("pause swallows lane presses but not pause", "pause, kd:LeftArrow, pd:FaceUp, md:DOWN, kd:Escape | resume, ku:LeftArrow, pu:FaceUp, mu",
        "1 press Pause")]
    [InlineData("a lane held into the pause is released in it", "kd:LeftArrow | pause, ku:LeftArrow", "1 press Left, 2 release Left")]
    [InlineData("a screen swallows lane presses but not pause", "modal, kd:UpArrow, pd:DpadLeft, pd:Start | close | ku:UpArrow, pu:DpadLeft",
        "1 press Pause")]
    [InlineData("a lane held into a screen is released under it", "pd:DpadLeft | modal, pu:DpadLeft", "1 press Left, 2 release Left")]
    [InlineData("the script plays under a screen", "modal, sd:DOWN | su:DOWN", "1 press Down, 2 release Down")]
    public void DeviceEventsBecomeLaneActionsWithTheirTimes(string what, string frames, string actions)
    {
        using var lanes = new Lanes();
        // Split keeps empty entries here, so "kd:K | | ku:K" is three frames and the release comes
        // in frame 3.
        foreach (string frame in frames.Split('|')) lanes.Frame(frame);

        var heard = lanes.recorder.heard;
        // Assert.True with a message is used so that a failure names the row and shows the events
        // heard.
        Assert.True(actions == string.Join(", ", heard.Select(e => e.frame + " " + (e.pressed ? "press " : "release ") + e.action)),
            what + ": " + string.Join(", ", heard));
        // Poll and Feed are called without a time of their own, so an action carries the time of
        // the frame that read it.
        Assert.All(heard, e => Assert.Equal(lanes.recorder.times[e.frame], e.time));
    }

    /// <summary>
    /// The list is read after the frame has ended, so it must outlive the poll that filled it. The
    /// next poll clears it even when nothing happens; otherwise a reader would act on the same
    /// press twice.
    /// </summary>
    [Fact]
    public void AFrameKeepsItsActionsForLaterReadersAndTheNextFrameStartsEmpty()
    {
        using var lanes = new Lanes();
        lanes.Frame("kd:Escape, kd:D, kd:J");

        Assert.Equal([LaneAction.Pause, LaneAction.Left, LaneAction.Up], LaneInput.frameActions.Select(e => e.action));
        lanes.Frame("");
        Assert.Empty(LaneInput.frameActions);
    }

    [Fact]
    public void AKeyLetGoWhileNobodyReadTheLanesDoesNotHoldItAfter()
    {
        using var lanes = new Lanes();
        lanes.Frame("kd:LeftArrow, pd:FaceDown, kd:Escape");
        // With the recorder disabled nobody polls, so the releases in the next frame pass unread.
        // The poll after that has to find out that the inputs are up.
        lanes.recorder.enabled = false;
        lanes.Frame("ku:LeftArrow, pu:FaceDown, ku:Escape");
        lanes.recorder.enabled = true;
        lanes.Frame("");
        Assert.False(LaneInput.IsHeld(NotePos.LEFT) || LaneInput.IsHeld(NotePos.DOWN));

        lanes.Frame("kd:LeftArrow, pd:FaceDown, kd:Escape");

        // A second press is heard only if the first was let go: an input still thought to be held
        // would make the new one a mere repeat. Left, Down and Pause stand for a key, a pad button
        // and the pause action.
        Assert.Equal(2, lanes.recorder.heard.Count(e => e.action == LaneAction.Left && e.pressed));
        Assert.Equal(2, lanes.recorder.heard.Count(e => e.action == LaneAction.Down && e.pressed));
        Assert.Equal(2, lanes.recorder.heard.Count(e => e.action == LaneAction.Pause && e.pressed));
    }

    [Fact]
    public void PadButtonsFollowTheSettingsAndOneRemovedWhileHeldLetsGo()
    {
        using var lanes = new Lanes();
        var settings = GameSettings.Current;
        // FaceDown moves from DOWN to LEFT, and the DOWN lane is left with no pad button. The
        // lists are indexed by lane, and Apply is what passes them on to the lanes.
        settings.padButtons[0] = [GamepadButton.RightShoulder, GamepadButton.FaceDown];
        settings.padButtons[1] = [];
        settings.Apply();

        // DpadLeft no longer plays a lane, so frame 1 gives nothing and the first press is
        // FaceDown's in frame 2.
        lanes.Frame("pd:DpadLeft");
        lanes.Frame("pu:DpadLeft, pd:FaceDown");
        Assert.True(LaneInput.IsLaneButton(GamepadButton.RightShoulder));
        Assert.False(LaneInput.IsLaneButton(GamepadButton.DpadDown));
        // FaceDown is taken away while it is still physically down. No release event will come for
        // the lane from then on, so the change itself must let go, which is heard in frame 3.
        settings.padButtons[0] = [GamepadButton.RightShoulder];
        settings.Apply();
        lanes.Frame("");

        Assert.Equal("2 press Left, 3 release Left",
            string.Join(", ", lanes.recorder.heard.Select(e => e.frame + " " + (e.pressed ? "press " : "release ") + e.action)));
        Assert.False(LaneInput.IsHeld(NotePos.LEFT));
    }
}

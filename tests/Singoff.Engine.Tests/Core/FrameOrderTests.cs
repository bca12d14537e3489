using System.Collections;
using System.Numerics;
using Singoff.Engine.Headless;

namespace Singoff.Engine.Tests.Core;

/// <summary>
/// The order of one frame as <see cref="FrameLoop"/> and <see cref="Behaviour"/> document it, seen by a behaviour
/// that uses every kind of callback: an action posted for the main thread, Start, the trigger pass, Update, a timed
/// routine, a delayed call, a tween, LateUpdate, destruction and an end-of-frame routine.
/// </summary>
[Collection("World")]
public class FrameOrderTests
{
    static readonly List<string> s_Journal = new();

    static void Note(string what) => s_Journal.Add(Time.frameCount + " " + what);

    /// <summary>Logs its callbacks; moves a collider into its zone after frame 1 and out after frame 2.</summary>
    sealed class Recorder : Behaviour
    {
        public Transform? visitor;
        public GameObject? doomed;
        static readonly WaitForEndOfFrame s_EndOfFrame = new();

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");

        protected override void Start()
        {
            Note("Start");
            StartCoroutine(EveryFrame());
            StartCoroutine(AtEndOfFrame());
            Tween.To(() => 0f, _ => Note("tween"), 1f, 10f);
        }

        protected override void Update()
        {
            Note("Update");
            Invoke(nameof(Delayed), 0f);
            if (Time.frameCount == 3 && doomed != null) Destroy(doomed);
        }

        protected override void LateUpdate()
        {
            Note("LateUpdate");
            if (visitor != null) visitor.position = Time.frameCount == 1 ? Vector3.Zero : new Vector3(0f, 50f, 0f);
            MainThread.Post(() => Note("posted"));
        }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Note("OnTriggerEnter2D");
        protected internal override void OnTriggerExit2D(Collider2D other) => Note("OnTriggerExit2D");

        void Delayed() => Note("delayed call");

        IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Note("routine");
            }
        }

        IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                yield return s_EndOfFrame;
                Note("end of frame");
            }
        }
    }

    sealed class Doomed : Behaviour
    {
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    // Frame 0 is the set-up before the first frame. A routine started in Start and a call delayed by 0 first run a
    // frame later; an object destroyed during Update is disabled and destroyed at the end of that frame.
    [Theory]
    [InlineData(0, "Awake, OnEnable")]
    [InlineData(1, "Start, Update, tween, LateUpdate, end of frame")]
    [InlineData(2, "posted, OnTriggerEnter2D, Update, routine, delayed call, tween, LateUpdate, end of frame")]
    [InlineData(3, "posted, OnTriggerExit2D, Update, routine, delayed call, tween, LateUpdate, OnDisable, OnDestroy, end of frame")]
    [InlineData(4, "posted, Update, routine, delayed call, tween, LateUpdate, end of frame")]
    public void AFrameRunsItsCallbacksInTheDocumentedOrder(int frame, string expected)
    {
        using var host = new HeadlessHost();
        s_Journal.Clear();
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var visitor = new GameObject("visitor");
        visitor.AddComponent<BoxCollider2D>();
        visitor.transform.position = new Vector3(0f, 50f, 0f);
        var doomed = new GameObject("doomed");
        doomed.AddComponent<Doomed>();
        var recorder = zone.AddComponent<Recorder>();
        recorder.visitor = visitor.transform;
        recorder.doomed = doomed;
        host.Frames(frame);

        var seen = s_Journal.Where(l => l.StartsWith(frame + " ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ') + 1)..]);
        Assert.Equal(expected, string.Join(", ", seen));
    }
}

/*
 * Guards the per-frame input and UI event code against garbage. A scene with buttons, a scrolling
 * list and a slider is driven by a fixed pattern of mouse, wheel and key input, first to warm up
 * and then under measurement. The closing checks make sure that the pattern really clicked,
 * cancelled, dragged and scrolled, since idle rounds would prove nothing.
 */
using System.Numerics;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.UI;

[Collection("World")]
public sealed class EventSystemAllocationTests
{
    [Fact]
    public void PointerWheelAndKeysAllocateNothingAfterWarmUp()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas();
        int clicks = 0, cancels = 0;
        for (int i = 0; i < 4; i++) UIKit.Button("B" + i, canvas, 600, 100 + i * 60).onClick.AddListener(() => clicks++);
        var view = UIKit.Box("View", canvas, 100, 100, 300, 200);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = UIKit.Box("Content", view.transform, 0, 0, 300, 1000);
        for (int i = 0; i < 20; i++) UIKit.Button("Row" + i, scroll.content.transform, 0, i * 50, 300, 50);
        var slider = UIKit.Panel("Slider", canvas, 800, 100, 200, 30).gameObject.AddComponent<Slider>();
        EventSystem.cancel += () => cancels++;

        // Each point gets a press, a drag and a release over four frames: a button, a row, the slider, empty space.
        var points = new[] { new Vector2(610, 120), new Vector2(110, 180), new Vector2(810, 115), new Vector2(1100, 600) };

        void Round(int frame)
        {
            // Frame 9, for example, picks point 2, the slider, and shifts it by 20 to (830, 115).
            Input.SetMousePosition(points[frame / 4 % points.Length] + new Vector2(frame % 4 * 20, 0));
            // Wheel steps come every 7 frames and alternate in direction: down on frame 0, up on
            // frame 7.
            if (frame % 7 == 0) Input.QueueScroll(frame % 2 == 0 ? -1 : 1);
            if (frame % 4 == 0) Input.QueueMouseButton(0, true);
            if (frame % 4 == 2) Input.QueueMouseButton(0, false);
            KeyCode key = (frame % 9) switch
            {
                0 => KeyCode.Tab, 1 => KeyCode.DownArrow, 2 => KeyCode.RightArrow, 3 => KeyCode.Return,
                4 => KeyCode.PageDown, 5 => KeyCode.LeftArrow, 6 => KeyCode.UpArrow, 7 => KeyCode.Escape, _ => KeyCode.PageUp,
            };
            Input.QueueKey(key, true);
            Input.QueueKey(key, false);
            // The two steps are called directly rather than through the host, so the measurement
            // leaves out the rest of a frame.
            Input.BeginFrame();
            EventSystem.ProcessFrame();
        }

        // One-time costs such as JIT compilation and growing buffers should fall in these 400
        // rounds.
        for (int f = 0; f < 400; f++) Round(f);
        // The counter covers this thread only, which is the one that runs the rounds.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 400; f < 1400; f++) Round(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The rounds did reach every path.
        Assert.NotEqual(0, clicks);
        Assert.NotEqual(0, cancels);
        Assert.NotEqual(0f, slider.value);
        Assert.NotEqual(1f, scroll.verticalNormalizedPosition);
    }
}

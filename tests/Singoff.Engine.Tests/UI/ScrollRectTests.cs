/*
 * Checks how a ScrollRect moves its content by wheel, page keys, focus changes and a set position,
 * and that clipped rows get no clicks. Tests open a HeadlessHost, build the nested List fixture,
 * send input through UIKit's frame-running helpers and compare the list's offset in pixels. With
 * 500 px of content in a 200 px viewport, the offset runs from 0 at the top to 300 at the end,
 * while verticalNormalizedPosition runs the other way, from 1 to 0.
 */
using System.Numerics;
using Singoff.Engine.Headless;
using Singoff.Engine.UI;

namespace Singoff.Engine.Tests.UI;

[Collection("World")]
public sealed class ScrollRectTests
{
    /// <summary>A 200 px high viewport at (100, 100) over ten 50 px rows (500 px of content), with a button below it.</summary>
    sealed class List
    {
        public readonly ScrollRect scroll;
        public readonly Button[] rows = new Button[10];
        public readonly Button below;
        public readonly List<string> clicks = new();

        public List()
        {
            var canvas = UIKit.Canvas();
            var view = UIKit.Box("View", canvas, 100, 100, 300, 200);
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.viewport = view;
            scroll.scrollSensitivity = 50;
            var content = UIKit.Box("Content", view.transform, 0, 0, 0, 500);
            // Anchored along the whole top edge of its parent, the content takes its width from
            // the viewport (300 + 0) and its height from its own 500.
            content.anchorMin = Vector2.Zero;
            content.anchorMax = new Vector2(1, 0);
            scroll.content = content;
            for (int i = 0; i < rows.Length; i++)
                rows[i] = UIKit.Button("Row" + i, content.transform, 0, i * 50, 300, 50, clicks);
            below = UIKit.Button("Back", canvas, 100, 500, clicks: clicks);
        }

        /// <summary>
        /// Pixels scrolled down: the content's top rises above the viewport's as the list scrolls,
        /// so the difference grows from 0.
        /// </summary>
        public float offset => scroll.viewport.rect.y - scroll.content.rect.y;

        public bool Shows(Button row)
        {
            // The row's full height must be inside the viewport; the 0.01 px of slack absorbs
            // float rounding.
            Rect r = row.rectTransform.rect, v = scroll.viewport.rect;
            return r.y >= v.y - 0.01f && r.yMax <= v.yMax + 0.01f;
        }
    }

    [Fact]
    public void WheelOverTheViewportScrollsWithinTheContent()
    {
        using var host = new HeadlessHost();
        var list = new List();
        host.Frame();
        Assert.True(list.scroll.GetComponent<RectMask>() != null);
        Assert.Equal(1f, list.scroll.verticalNormalizedPosition);

        host.Wheel(new Vector2(200, 150), -1);
        Assert.Equal(50f, list.offset, 2);
        Assert.Equal(1f - 50f / 300f, list.scroll.verticalNormalizedPosition, 3);

        // Twenty notches of 50 px ask for 1000 px, but the scroll stops at the end, 500 - 200 =
        // 300.
        host.Wheel(new Vector2(200, 150), -20);
        Assert.Equal(300f, list.offset, 2);
        Assert.Equal(0f, list.scroll.verticalNormalizedPosition, 3);

        // y 450 is below the viewport's bottom at 300, so this wheel movement must not reach the
        // list.
        host.Wheel(new Vector2(200, 450), 3);
        Assert.Equal(300f, list.offset, 2);

        host.Wheel(new Vector2(200, 150), 3);
        Assert.Equal(150f, list.offset, 2);
    }

    [Fact]
    public void RowsClippedByTheViewportGetNoClicks()
    {
        using var host = new HeadlessHost();
        var list = new List();
        host.Frame();

        // Row 5 lies at y 350..400 on screen, below the viewport's bottom at 300.
        host.ClickAt(new Vector2(200, 375));
        Assert.Empty(list.clicks);
        Assert.False(EventSystem.isPointerOverUI);

        list.scroll.verticalNormalizedPosition = 0;
        host.Frame();
        // At the end of the list Row9 fills y 250..300 and takes this click. Row5 now lies at
        // 50..100, but y 90 is above the viewport, so the next click is lost.
        host.ClickAt(new Vector2(200, 275));
        host.ClickAt(new Vector2(200, 90));
        Assert.Equal(new[] { "Row9" }, list.clicks);
    }

    [Fact]
    public void FocusMovingBelowTheViewportScrollsTheRowIntoView()
    {
        using var host = new HeadlessHost();
        var list = new List();
        list.rows[3].Select();
        host.Frame();
        Assert.Equal(0f, list.offset, 2);

        // Row3 ends at 200 px, just in view. Row4 ends at 250, so the list scrolls by the missing
        // 50.
        host.Press(KeyCode.DownArrow);
        Assert.True(list.rows[4].isFocused);
        Assert.Equal(50f, list.offset, 2);

        list.rows[9].Select();
        Assert.True(list.Shows(list.rows[9]));
        host.Press(KeyCode.Tab);
        Assert.True(list.below.isFocused);
        host.Press(KeyCode.UpArrow);
        Assert.True(list.rows[9].isFocused);

        list.rows[0].Select();
        Assert.Equal(0f, list.offset, 2);
    }

    [Fact]
    public void PageKeysScrollAViewportHeight()
    {
        using var host = new HeadlessHost();
        var list = new List();
        host.Frame();
        host.Press(KeyCode.PageDown);
        Assert.Equal(0f, list.offset, 2);

        // PageDown did nothing until the pointer was over the viewport. The second page would
        // reach 400 and stops at 300; PageUp then takes 200 off.
        Input.SetMousePosition(new Vector2(200, 150));
        host.Press(KeyCode.PageDown);
        Assert.Equal(200f, list.offset, 2);
        host.Press(KeyCode.PageDown);
        Assert.Equal(300f, list.offset, 2);
        host.Press(KeyCode.PageUp);
        Assert.Equal(100f, list.offset, 2);
    }

    [Fact]
    public void ShrunkContentIsScrolledBackWithinItsEnd()
    {
        using var host = new HeadlessHost();
        var list = new List();
        list.scroll.verticalNormalizedPosition = 0;
        // The list stands at offset 300 when its content shrinks to 250 px, which leaves only 250
        // - 200 = 50 px to scroll.
        list.scroll.content.sizeDelta = new Vector2(0, 250);
        host.Frame();
        Assert.Equal(50f, list.offset, 2);
    }
}

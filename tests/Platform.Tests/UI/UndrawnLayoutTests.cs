using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.UI;

/// <summary>While nothing draws the frames the rectangles are walked only after the structure changed: what code reads stays the same.</summary>
public sealed class UndrawnLayoutTests
{
    /// <summary>Frame by frame, a rectangle's place after a reparent, a new screen, a direct move and a resize, a resize while hidden.</summary>
    private static List<(Vector3 local, Vector2 anchored, Rect world)> Ride(bool drawn)
    {
        RectTransform a = null!, b = null!, c = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            a = RectTransform.Create("A", canvas);
            a.Stretch(20f);
            b = UiHarness.Box("B", canvas, new Vector2(-200, 100), new Vector2(300, 200));
            c = RectTransform.Create("C", a);
            c.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -40), new Vector2(-10, -10));
        });
        h.Host.Drawn = drawn;
        var seen = new List<(Vector3, Vector2, Rect)>();
        void Frame()
        {
            h.Step();
            seen.Add((c.transform.localPosition, c.anchoredPosition, c.GetWorldRect()));
        }
        Frame();
        c.transform.SetParent(b.transform, false);
        Frame();
        h.Ui.screenSize = new Vector2(1920, 1080);
        Frame();
        c.transform.localPosition += new Vector3(5, 7, 0);
        Frame();
        b.sizeDelta = new Vector2(420, 260);
        Frame();
        b.gameObject.SetActive(false);
        b.sizeDelta = new Vector2(200, 120);
        Frame();
        b.gameObject.SetActive(true);
        Frame();
        Frame();
        return seen;
    }

    [Fact]
    public void Undrawn_frames_lay_out_as_drawn_ones()
    {
        var drawn = Ride(drawn: true);
        var undrawn = Ride(drawn: false);
        Assert.Equal(drawn.Count, undrawn.Count);
        for (int i = 0; i < drawn.Count; i++)
        {
            Assert.True(drawn[i].local == undrawn[i].local, $"frame {i}: local {drawn[i].local} drawn, {undrawn[i].local} undrawn");
            Assert.True(drawn[i].anchored == undrawn[i].anchored, $"frame {i}: anchored {drawn[i].anchored} drawn, {undrawn[i].anchored} undrawn");
            RectAssert.Near(drawn[i].world, undrawn[i].world, 0f);
        }
        // the script moved the rectangle: the frames are not all alike
        Assert.NotEqual(drawn[0].world, drawn[1].world);
        Assert.NotEqual(drawn[1].world, drawn[2].world);
    }
}

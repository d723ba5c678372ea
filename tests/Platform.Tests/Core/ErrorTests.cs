/*
 * Checks what happens when user code throws in Update, in a coroutine or in a delayed call. With
 * RethrowExceptions off the error is logged with the object's path, counted, and the loop goes on;
 * otherwise the exception comes out of Step. Both tests run one normal frame first, then plant the
 * failure and step twice.
 */
using System.Collections;

namespace MotoPursuit.Platform.Tests.Core;

public class ErrorTests
{
    /// <summary>
    /// The yield comes first so that the throw happens when the loop resumes the routine, not
    /// inside StartCoroutine.
    /// </summary>
    private static IEnumerator FailLater()
    {
        yield return null;
        throw new InvalidOperationException("flat tyre");
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("routine")]
    [InlineData("delayed call")]
    public void A_failing_callback_is_logged_with_the_object_path_and_counted(string where)
    {
        using var w = new TestScenes();
        Probe bike = null!;
        w.Start(_ =>
        {
            var garage = new GameObject("Garage");
            bike = new GameObject("Bike").AddComponent<Probe>();
            bike.transform.SetParent(garage.transform, false);
            new GameObject("Road", typeof(Probe));
        });
        w.Step();
        w.Runtime.RethrowExceptions = false;
        Log.ClearRecent();

        switch (where)
        {
            case "Update": bike.onUpdate = _ => throw new InvalidOperationException("flat tyre"); break;
            case "routine": bike.StartCoroutine(FailLater()); break;
            default: bike.Invoke(() => throw new InvalidOperationException("flat tyre"), 0f); break;
        }
        w.Clear();
        w.Step(2);

        Assert.Contains(Log.Recent(), l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("Garage/Bike", StringComparison.Ordinal) && l.Contains("flat tyre", StringComparison.Ordinal));
        // Update throws in both frames and counts 2; the routine and the delayed call fail once
        // and count 1.
        Assert.InRange(w.Runtime.ErrorCount, 1, 2);
        // the loop goes on
        Assert.Equal(2, w.Events.Count(e => e == "Road.Update"));
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("routine")]
    [InlineData("delayed call")]
    public void With_RethrowExceptions_a_failing_callback_fails_the_frame(string where)
    {
        using var w = new TestScenes();
        Probe bike = null!;
        w.Start(_ => bike = new GameObject("Bike").AddComponent<Probe>());
        w.Step();

        switch (where)
        {
            case "Update": bike.onUpdate = _ => throw new InvalidOperationException("flat tyre"); break;
            case "routine": bike.StartCoroutine(FailLater()); break;
            default: bike.Invoke(() => throw new InvalidOperationException("flat tyre"), 0f); break;
        }

        // The thrown type is left open and the text is searched in ToString, which includes inner
        // exceptions, so a wrapped error passes too.
        var e = Assert.ThrowsAny<Exception>(() => w.Step(2));
        Assert.Contains("flat tyre", e.ToString(), StringComparison.Ordinal);
    }
}

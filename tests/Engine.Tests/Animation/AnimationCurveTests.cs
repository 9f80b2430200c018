/*
 * Checks how AnimationCurve evaluates, orders, wraps and loads its keys. Make builds the curve
 * that a row of KnownValues names, and the theory evaluates it at the row's time. The facts build
 * their own curves, because they add keys, set wrap modes or read JSON.
 */
using System.Text.Json;
using Tovra.Engine.Tests.Math;

namespace Tovra.Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<string, float, float> KnownValues => new()
    {
        // Hermite basis h01(s) = -2s^3 + 3s^2 with flat tangents.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        { "linear", 0.5f, 1f },
        { "linear", 0.1f, 0.2f },
        // Clamped outside the keys.
        { "linear", -3f, 0f },
        { "linear", 7f, 2f },
        // 0 -> 1 over [0, 2] with slopes 1 out of the first key and 0 into the second: 2(h10) + h01 at s = 0.5.
        { "tangents", 1f, 0.75f },
        { "step", 0.99f, 3f },
        { "step", 1f, 5f },
    };

    /// <summary>
    /// The last arm serves "step": an infinite out tangent holds the first key's 3 until the second
    /// key, so 0.99 gives 3 and 1 gives 5. A misspelt kind lands here too instead of failing.
    /// </summary>
    private static AnimationCurve Make(string kind) => kind switch
    {
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 2f),
        "tangents" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 1f, 0f, 0f)),
        _ => new AnimationCurve(new Keyframe(0f, 3f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
    };

    [Theory]
    [MemberData(nameof(KnownValues))]
    public void Evaluates_to_known_values(string kind, float time, float expected)
    {
        MathAssert.Near(expected, Make(kind).Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_duplicate_times_are_refused()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));

        Assert.Equal(0f, curve[0].time);
        // A refused key returns -1. An accepted one returns its index, here 1, since 0.5 sorts
        // between 0 and 1.
        Assert.Equal(-1, curve.AddKey(1f, 3f));
        Assert.Equal(1, curve.AddKey(0.5f, 5f));
        MathAssert.Near(5f, curve.Evaluate(0.5f));
        // A curve without keys evaluates to 0, and one with a single key gives that key's value
        // even before its time.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(-1f));
    }

    [Fact]
    public void Wrap_modes_repeat_the_curve_past_its_ends()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.postWrapMode = WrapMode.Loop;
        curve.preWrapMode = WrapMode.PingPong;

        MathAssert.Near(0.25f, curve.Evaluate(2.25f));
        // PingPong mirrors -0.25 to 0.25, where Loop would give 0.75.
        MathAssert.Near(0.25f, curve.Evaluate(-0.25f));
    }

    [Fact]
    public void Curves_are_read_from_documents()
    {
        using var json = JsonDocument.Parse("""{"keys": [{"time": 0, "value": 1}, {"time": 1, "value": 3, "inTangent": 2}], "postWrapMode": "Loop"}""");

        var curve = AnimationCurve.FromJson(json.RootElement);

        Assert.Equal(2, curve.length);
        Assert.Equal(WrapMode.Loop, curve.postWrapMode);
        Assert.Equal(2f, curve[1].inTangent);
        // A key must have a value, while tangents may be left out, as in the first document.
        using var bad = JsonDocument.Parse("""{"keys": [{"time": 0}]}""");
        Assert.Throws<FormatException>(() => AnimationCurve.FromJson(bad.RootElement));
    }
}

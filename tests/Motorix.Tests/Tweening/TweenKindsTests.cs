/*
 * Puts every kind of tween through one common check, and tests the direction of rotation and the
 * easing curves separately. Kinds supplies the names, and Make turns a name into a half-second
 * tween, a function that reads the animated value and the expected end. Values are packed into a
 * Vector4 so that one assertion serves positions, angles and colours. The test steps to just
 * before the end and then one step further, at 60 steps per second. A new kind must be added to
 * both Kinds and Make.
 */
using System.Numerics;
using Motorix.Tweening;

namespace Motorix.Tests.Tweening;

public sealed class TweenKindsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each kind runs twice: with true the test sets a linear ease, with false the engine's default
    /// ease stays.
    /// </summary>
    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[]
                 {
                     "move", "moveX", "moveY", "localMove", "rectLocalMove", "scale", "scaleFlat", "rotate",
                     "rotateShort", "rotateWorld", "rotateBy", "rotateQuat", "rotateWorldQuat", "fade", "color", "empty", "float",
                 })
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    /// <summary>Builds a half-second tween of one kind; returns it with a probe of the animated value and the end value.</summary>
    private (TweenHandle Tween, Func<Vector4> Read, Vector4 End) Make(string kind)
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var go = new GameObject("x");
        go.Transform.SetParent(parent, false);
        var t = go.Transform;
        // Local and world values differ on purpose. The parent's 90° turn takes (1, 2) to (-2, 1),
        // and its offset of 10 gives (8, 1) in the world, so a tween that mixes up the two spaces
        // misses its end.
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        var tint = go.AddComponent<Tint>();
        float value = 0f;
        const float d = 0.5f;
        static Vector4 V(Vector3 v) => new(v, 0);
        switch (kind)
        {
            case "move": return (t.TweenMove(new Vector3(4, 5, 0), d), () => V(t.Position), new Vector4(4, 5, 0, 0));
            case "moveX": return (t.TweenMoveX(-3, d), () => V(t.Position), new Vector4(-3, 1, 3, 0)); // parent turned 90°: world (8,1,3)
            case "moveY": return (t.TweenMoveY(7, d), () => V(t.Position), new Vector4(8, 7, 3, 0));
            case "localMove": return (t.TweenLocalMove(new Vector3(-1, -2, 0), d), () => V(t.LocalPosition), new Vector4(-1, -2, 0, 0));
            case "rectLocalMove":
            {
                var canvas = new GameObject("canvas", typeof(RectTransform)).Transform;
                var rect = (RectTransform)new GameObject("r", typeof(RectTransform)).Transform;
                rect.SetParent(canvas, false);
                rect.AnchorMin = Vector2.Zero; rect.AnchorMax = Vector2.Zero;
                // The tween works on the local position but the probe reads AnchoredPosition. With
                // both anchors at zero the two differ by 50 on each axis, so (30, 40) is expected
                // as (80, 90).
                return (rect.TweenLocalMove(new Vector3(30, 40, 0), d), () => new Vector4(rect.AnchoredPosition, 0, 0), new Vector4(80, 90, 0, 0));
            }
            case "scale": return (t.TweenScale(1.5f, d), () => V(t.LocalScale), new Vector4(1.5f, 1.5f, 1.5f, 0));
            case "scaleFlat": return (t.TweenScale(new Vector3(2, 0.5f, 0), d), () => V(t.LocalScale), new Vector4(2, 0.5f, 0, 0));
            case "rotate": return (t.TweenRotate(90, d), () => new Vector4(t.LocalEulerAngles.Z, 0, 0, 0), new Vector4(90, 0, 0, 0));
            case "rotateShort": return (t.TweenRotate(20, d), () => new Vector4(t.LocalEulerAngles.Z, 0, 0, 0), new Vector4(20, 0, 0, 0));
            case "rotateWorld": return (t.TweenRotateWorld(45, d), () => new Vector4(t.EulerAngles.Z, 0, 0, 0), new Vector4(45, 0, 0, 0));
            // The turn is added to the starting angle: 350 + 370 = 720, two full turns, which
            // reads as 0.
            case "rotateBy": return (t.TweenRotateBy(370, d), () => new Vector4(t.LocalEulerAngles.Z, 0, 0, 0), new Vector4(0, 0, 0, 0));
            case "rotateQuat":
                return (t.TweenRotate(MathUtil.FromEuler(new Vector3(0, 0, 120)), d), () => new Vector4(t.LocalEulerAngles.Z, 0, 0, 0), new Vector4(120, 0, 0, 0));
            case "rotateWorldQuat":
                return (t.TweenRotateWorld(MathUtil.FromEuler(new Vector3(0, 0, 200)), d), () => new Vector4(t.EulerAngles.Z, 0, 0, 0), new Vector4(200, 0, 0, 0));
            case "fade": return (tint.TweenFade(0.25f, d), () => TweenCoreColor(tint.Color), new Vector4(1, 1, 1, 0.25f));
            case "color": return (tint.TweenColor(new Color(0.2f, 0.4f, 0.6f, 0.8f), d), () => TweenCoreColor(tint.Color), new Vector4(0.2f, 0.4f, 0.6f, 0.8f));
            // This tween animates nothing, so its probe always equals its end; the check before
            // the last step leaves this kind out.
            case "empty": return (Tween.Empty(d), () => Vector4.Zero, Vector4.Zero);
            case "float": return (Tween.Float(3, 9, d, v => value = v), () => new Vector4(value, 0, 0, 0), new Vector4(9, 0, 0, 0));
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static Vector4 TweenCoreColor(Color c) => new(c.R, c.G, c.B, c.A);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_lands_on_its_end_value_exactly_at_its_duration(string kind, bool linear)
    {
        var (tween, read, end) = Make(kind);
        int completions = 0;
        tween.OnComplete(() => completions++);
        if (linear) tween.SetEase(Ease.Linear);

        // Half a second is 30 steps, so after 29 the tween must still be running.
        _host.Step(29);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        // The tolerance is tighter than the one at the end for a reason. With OutQuad, 1/900 of
        // the way is left after 29 of 30 steps; for the fade from 1 to 0.25 that is about 0.0008,
        // which a tolerance of 1e-3 would already take as arrived.
        if (kind != "empty") Assert.NotEqual(end, read(), new Near(1e-5f));

        _host.Step();
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(end, read(), new Near(1e-3f));
        // Further steps must not complete the tween a second time.
        _host.Step(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Rotation_takes_the_short_way_through_zero()
    {
        var t = new GameObject("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        t.TweenRotate(10, 0.5f).SetEase(Ease.Linear);
        // 15 of 30 steps are half the way. From 350 to 10 the short way is 20° forward, so the
        // middle is 0; the long way back would be at 180.
        _host.Step(15);
        var z = t.LocalEulerAngles.Z;
        Assert.True(z < 0.01f || z > 359.99f, $"halfway should be 0°, was {z}");
    }

    [Fact]
    public void Eases_start_at_zero_end_at_one_and_default_is_out_quad()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends are compared without tolerance. In between, the range leaves room for
            // curves that swing below 0 or above 1.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
        }
        Assert.Equal(Ease.OutQuad, _host.Engine.Tweens.DefaultEase);
        // OutQuad at one half is 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f, "back overshoots");

        var x = new GameObject("x").Transform;
        // No ease is set, so reaching 0.75 after half of the second shows that the default is
        // really applied to new tweens.
        x.TweenMoveX(1, 1f);
        _host.Step(30);
        Assert.Equal(0.75f, x.Position.X, 3);
    }

    /// <summary>
    /// Treats two vectors as equal when their distance is within the tolerance. Vectors that count
    /// as equal must have the same hash code, and a constant is the simple way to ensure that.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }
}

/*
 * Checks single tweens: their easing curves, timing, delay, pausing, time scale, killing and the
 * death of their target. Most tests either animate the field m_value through a getter and setter
 * or move a scene object's transform. Frames and Step drive time by hand, with 0.1 s as the
 * default frame, so the expected values can be worked out from the elapsed share of the duration.
 */
using System.Numerics;
using Platform.Core;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTests : RuntimeTest
{
    private float m_value;

    /// <summary>
    /// The tween has no target object, only these two delegates, so a test can change m_value
    /// behind its back to find out when the start value is read.
    /// </summary>
    private Tweener<float> Value(float to, float duration) => Tweens.To(() => m_value, v => m_value = v, to, duration);

    [Theory]
    // ease, value at t = 0.25, 0.5, 0.75 of a 0 -> 1 tween (standard curves, overshoot 1.70158)
    [InlineData(Ease.Linear, 0.25, 0.5, 0.75)]
    [InlineData(Ease.InQuad, 0.0625, 0.25, 0.5625)]
    [InlineData(Ease.OutQuad, 0.4375, 0.75, 0.9375)]
    [InlineData(Ease.InOutQuad, 0.125, 0.5, 0.875)]
    [InlineData(Ease.InCubic, 0.015625, 0.125, 0.421875)]
    [InlineData(Ease.OutCubic, 0.578125, 0.875, 0.984375)]
    [InlineData(Ease.InOutCubic, 0.0625, 0.5, 0.9375)]
    [InlineData(Ease.InBack, -0.0641366, -0.0876975, 0.1825903)]
    [InlineData(Ease.OutBack, 0.8174097, 1.0876975, 1.0641366)]
    [InlineData(Ease.InOutBack, -0.0996818, 0.5, 1.0996818)]
    public void Eases_follow_the_standard_curves(Ease ease, double q1, double q2, double q3)
    {
        // Four steps of 0.1 s over 0.4 s sample the curve at 0.25, 0.5, 0.75 and 1. The Back eases
        // leave the range 0 to 1, so the eased value must not be clamped: InBack at 0.5 is 0.25 *
        // (2.70158 * 0.5 - 1.70158) = -0.0876975.
        Value(1f, 0.4f).SetEase(ease);
        var seen = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            PlatformRuntime.Step(0.1f);
            seen.Add(m_value);
        }
        Assert.Equal(q1, seen[0], 4);
        Assert.Equal(q2, seen[1], 4);
        Assert.Equal(q3, seen[2], 4);
        Assert.Equal(1.0, seen[3], 6); // lands exactly on the end value
    }

    [Fact]
    public void Default_ease_is_out_quad_and_values_run_between_start_and_end()
    {
        m_value = 10f;
        var t = Value(30f, 0.4f);
        Assert.Equal(Ease.OutQuad, t.ease);
        Frames(1);
        // OutQuad at a quarter of the time is 1 - 0.75 * 0.75 = 0.4375, which gives 18.75 between
        // 10 and 30.
        Assert.Equal(10f + 20f * 0.4375f, m_value, 4);
        Assert.Equal(0.1f, t.Elapsed, 4);
        Assert.Equal(0.4f, t.Duration);
        Assert.True(t.IsPlaying());
        Frames(3);
        Assert.Equal(30f, m_value);
        Assert.False(t.IsActive());
        Assert.False(t.IsPlaying());
    }

    [Fact]
    public void A_tween_ends_in_the_frame_its_duration_is_reached_at_60_fps()
    {
        var done = -1;
        Value(1f, 1f).OnComplete(() => done = Platform.Core.Time.frameCount);
        // Repeatedly adding 1/60 as a float need not sum to exactly 1, yet the tween must end in
        // frame 60. The extra frame makes a late end show up as 61 instead of the initial -1.
        Frames(61, 1f / 60f);
        Assert.Equal(60, done);
    }

    [Fact]
    public void Delay_postpones_the_start_and_the_start_value_is_taken_when_it_ends()
    {
        var t = Value(1f, 0.4f).SetEase(Ease.Linear).SetDelay(0.2f);
        Frames(1);
        m_value = 0.5f; // changed during the delay
        Frames(1);
        // The delay is used up exactly here, so the value is still the one set by hand. The next
        // frame covers a quarter of the way from 0.5 to 1, which is 0.625.
        Assert.Equal(0.5f, m_value, 4);
        Frames(1);
        Assert.Equal(0.625f, m_value, 4);
        Assert.Equal(0.5f, t.startValue);
    }

    [Fact]
    public void A_paused_tween_starts_from_the_value_at_the_moment_it_plays()
    {
        var rt = new SceneObject("card").transform;
        var t = rt.DOAnchorPos(new Vector2(100, 0), 0.2f).SetEase(Ease.Linear).Pause();
        Frames(3);
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        // Moved after the tween was created but before it first plays. Starting from 50, half the
        // time gives 75; a start value read at creation would have given 50.
        rt.anchoredPosition = new Vector2(50, 0);
        t.Play();
        Frames(1);
        Assert.Equal(75f, rt.anchoredPosition.X, 3);
        Frames(1);
        Assert.Equal(100f, rt.anchoredPosition.X, 3);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(3f, 0.75f)]
    public void Per_tween_time_scale_multiplies_the_scaled_frame_time(float tweenScale, float expected)
    {
        // The two scales multiply: a frame of 0.1 s becomes 0.05 s, and a tween scale of 2 makes
        // it 0.1 s, half of the 0.2 s duration.
        Platform.Core.Time.timeScale = 0.5f;
        var t = Value(1f, 0.2f).SetEase(Ease.Linear);
        t.timeScale = tweenScale;
        Frames(1);
        Assert.Equal(expected, m_value, 4);
    }

    [Theory]
    [InlineData(false, 0.4375f, "")]
    [InlineData(true, 1f, "first second")]
    public void Kill_stops_and_with_complete_jumps_to_the_end_running_callbacks_in_order(bool complete, float value, string calls)
    {
        var order = new List<string>();
        // A second OnComplete adds a callback instead of replacing the first.
        var t = Value(1f, 0.4f).OnComplete(() => order.Add("first")).OnComplete(() => order.Add("second"));
        Frames(1);
        t.Kill(complete);
        // Five more frames would carry a live tween past its 0.4 s, so an unchanged value proves
        // that it stopped.
        Frames(5);
        Assert.Equal(value, m_value, 4);
        Assert.Equal(calls, string.Join(" ", order));
        Assert.False(t.IsActive());
        t.Kill(true); // a dead tween stays dead
        Assert.Equal(calls, string.Join(" ", order));
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_that_target_only()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        var done = new List<string>();
        a.DOLocalMoveX(10, 1f).OnComplete(() => done.Add("ax"));
        a.DOScale(2f, 1f).OnComplete(() => done.Add("as"));
        // This tween belongs to a sequence, so killing by target has to reach inside it and finish
        // the sequence as well.
        var seq = Tweens.Sequence().Append(a.DOAnchorPosY(5, 1f)).OnComplete(() => done.Add("seq"));
        var bt = b.DOLocalMoveX(10, 1f);
        Frames(1);
        Assert.True(Tweens.IsTweening(a));

        // The sequence and the tween inside it count as one, next to the two separate tweens.
        Assert.Equal(3, Tweens.Kill(a, complete: true));
        Assert.Equal("ax as seq", string.Join(" ", done));
        Assert.Equal(new Vector3(10, 5, 0), a.localPosition);
        Assert.Equal(new Vector3(2), a.localScale);
        Assert.False(seq.IsActive());
        Assert.True(bt.IsPlaying());
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(0, Tweens.Kill(a));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_dies_silently()
    {
        var obj = new SceneObject("gone");
        bool completed = false;
        var t = obj.transform.DOScaleX(3f, 0.3f).OnComplete(() => completed = true);
        Frames(1);
        SceneObject.Destroy(obj);
        // Long enough to pass the 0.3 s duration, so the callback would have run if the tween had
        // outlived its object.
        Frames(5);
        Assert.False(t.IsActive());
        Assert.False(completed);
        Assert.Empty(log.entries);
    }

    [Fact]
    public void Moves_and_scales_per_axis_leave_the_other_axes_alone()
    {
        var rt = new SceneObject("e").transform;
        rt.anchoredPosition = new Vector2(1, 2);
        rt.localScale = new Vector3(1, 1, 1);
        // Two tweens write to the same position in one frame through different properties. Each
        // must keep the other's axis as it currently is; writing back an old copy of the whole
        // vector would undo the other move.
        rt.DOAnchorPosX(11, 0.1f);
        rt.DOLocalMoveY(22, 0.1f);
        rt.DOScaleY(3, 0.1f);
        Frames(1);
        Assert.Equal(new Vector2(11, 22), rt.anchoredPosition);
        Assert.Equal(new Vector3(1, 3, 1), rt.localScale);
        rt.DOLocalMove(new Vector3(5, 6, 7), 0.1f);
        rt.DOScaleX(4, 0.1f);
        Frames(1);
        Assert.Equal(new Vector3(5, 6, 7), rt.localPosition);
        Assert.Equal(new Vector3(4, 3, 1), rt.localScale);
    }
}

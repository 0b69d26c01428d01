/*
 * Checks how sequences place tweens, callbacks and intervals on one timeline, and how they behave
 * when killed, paused, delayed or sped up. Frames advances the runtime by 0.1 s per frame unless
 * told otherwise, so expected positions follow from counting frames. Callbacks record their names,
 * some with the frame number, to prove both the order and the moment of each event.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests : RuntimeTest
{
    private readonly List<string> m_events = new();

    /// <summary>
    /// Returns a callback that reads the frame count when it runs, not when the sequence is built.
    /// </summary>
    private Action Mark(string name) => () => m_events.Add($"{name}@{Platform.Core.Time.frameCount}");

    [Fact]
    public void Timeline_places_items_and_runs_callbacks_in_time_order()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        var c = new SceneObject("c").transform;
        var seq = Tweens.Sequence()
            .Append(a.DOAnchorPosX(100, 0.2f).SetEase(Ease.Linear).OnComplete(Mark("a")))   // 0.0 - 0.2
            .Join(b.DOAnchorPosX(100, 0.4f).SetEase(Ease.Linear).OnComplete(Mark("b")))     // 0.0 - 0.4
            .AppendCallback(Mark("cb1"))                                                     // 0.4
            .Insert(0.1f, c.DOAnchorPosX(100, 0.1f).SetEase(Ease.Linear).OnComplete(Mark("c"))) // 0.1 - 0.2
            .InsertCallback(0.05f, Mark("early"))                                            // 0.05
            .Append(a.DOAnchorPosX(0, 0.2f).SetEase(Ease.Linear).OnComplete(Mark("a2")))     // 0.4 - 0.6
            .OnComplete(Mark("seq"));
        // Join starts b together with a, and the longer b pushes the append position to 0.4; the
        // last move then adds 0.2.
        Assert.Equal(0.6f, seq.Duration, 4);

        Frames(1);
        // At 0.1 s a is halfway through 0.2 s and b a quarter through 0.4 s, while c is only just
        // starting.
        Assert.Equal(50f, a.anchoredPosition.X, 3);
        Assert.Equal(25f, b.anchoredPosition.X, 3);
        Assert.Equal(0f, c.anchoredPosition.X, 3);
        Frames(1);
        Assert.Equal(100f, a.anchoredPosition.X, 3);
        Assert.Equal(100f, c.anchoredPosition.X, 3);
        Frames(3);
        // the second move of a starts from where the first left it
        Assert.Equal(50f, a.anchoredPosition.X, 3);
        Frames(2);
        Assert.Equal(0f, a.anchoredPosition.X, 3);
        // Items due at the same time run in the order they were added: a before c at 0.2, and b
        // before cb1 at 0.4. The sequence's own callback comes last.
        Assert.Equal("early@1 a@2 c@2 b@4 cb1@4 a2@6 seq@6", string.Join(" ", m_events));
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void One_long_frame_still_delivers_events_in_time_order()
    {
        float v = 0;
        var seq = Tweens.Sequence()
            .InsertCallback(0.09f, Mark("late"))
            .Insert(0f, Tweens.To(() => v, x => v = x, 1f, 0.02f).OnComplete(Mark("short")))
            .InsertCallback(0.01f, Mark("early"));
        // A single frame of 0.1 s passes 0.01, 0.02 and 0.09 together. The items were added out of
        // order, so only sorting by time gives the expected result.
        Frames(1);
        Assert.Equal("early@1 short@1 late@1", string.Join(" ", m_events));
        Assert.False(seq.IsActive());
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "t1 cb t2 seq")]
    public void Killing_a_sequence_with_complete_runs_the_rest_in_order(bool complete, string expected)
    {
        var rt = new SceneObject("e").transform;
        var names = new List<string>();
        var seq = Tweens.Sequence()
            .Append(rt.DOScaleX(2, 0.5f).OnComplete(() => names.Add("t1")))
            .AppendCallback(() => names.Add("cb"))
            .Append(rt.DOScaleY(2, 0.5f).OnComplete(() => names.Add("t2")))
            .OnComplete(() => names.Add("seq"));
        Frames(1);
        seq.Kill(complete);
        // Twelve frames are 1.2 s, longer than the whole sequence of 1 s, so a sequence that was
        // still alive would have run its callbacks by now.
        Frames(12);
        Assert.Equal(expected, string.Join(" ", names));
        // With complete, both scales must be at their ends although the second tween had not
        // started. The case without complete is checked by the next line.
        Assert.Equal(complete ? new Vector3(2, 2, 1) : rt.localScale, rt.localScale);
        if (!complete) Assert.True(rt.localScale.X < 2f);
    }

    [Fact]
    public void A_sequence_can_be_paused_delayed_and_sped_up_as_a_whole()
    {
        var rt = new SceneObject("e").transform;
        var seq = Tweens.Sequence().Append(rt.DOAnchorPosX(100, 0.4f).SetEase(Ease.Linear)).AppendInterval(0.2f).Pause();
        seq.SetDelay(0.1f).timeScale = 2f;
        // While paused, neither the delay nor the move uses up any time.
        Frames(2);
        Assert.Equal(0f, rt.anchoredPosition.X);
        seq.Play();
        Frames(1); // 0.2 of sequence time: 0.1 delay, then 0.1 of the move
        Assert.Equal(25f, rt.anchoredPosition.X, 3);
        // Another 0.4 of sequence time brings the timeline to 0.5, past the end of the move at 0.4
        // but short of the interval's end at 0.6.
        Frames(2);
        Assert.Equal(100f, rt.anchoredPosition.X, 3);
        Assert.True(seq.IsActive()); // the interval is still running
        Frames(1);
        Assert.False(seq.IsActive());
    }
}

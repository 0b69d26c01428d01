/*
 * Checks FrameDeadline.Next, which gives the seconds until a frame is needed: 0 means at once,
 * positive infinity means no timed wait at all. The tests start tweens, animators or coroutines on
 * one carrier object, move the world on with Frames or PlatformRuntime.Rest, then read Next.
 * Frames runs steps, while Rest lets time pass as a sleeping host would. Time, PlatformRuntime and
 * FrameDeadline are static, so the order of setup, stepping and reading matters within a test.
 */
using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.Core;

/// <summary>How long a window may sleep after a frame: until the soonest thing the world waits for.</summary>
public class FrameDeadlineTests : RuntimeTest
{
    private readonly Carrier m_carrier;

    /// <summary>
    /// The base constructor runs first, so the carrier is made after the base has done its setup.
    /// xUnit builds a new instance for each test case, and with it a new carrier.
    /// </summary>
    public FrameDeadlineTests() => m_carrier = new SceneObject("carrier").AddComponent<Carrier>();

    /// <summary>
    /// Yields once and then ends, so the routine is done as soon as that one wait is over.
    /// </summary>
    private static IEnumerator Waiting(object instruction)
    {
        yield return instruction;
    }

    [Fact]
    public void A_world_with_nothing_due_waits_for_input_only()
    {
        Frames(2);
        Assert.Equal(double.PositiveInfinity, FrameDeadline.Next());
    }

    /// <summary>
    /// The strings are keys into the switch below and must match its cases exactly, or nothing is
    /// set up. Scaled waits are divided by the time scale: 0.2 / 0.5 = 0.4 and 1.5 / 0.5 = 3, and
    /// at scale 0 they never end. With several waits the smallest wins, as 0.25 does over 1.
    /// </summary>
    public static TheoryData<string, double> Waits => new()
    {
        { "a tween", 0 },
        { "a paused tween", double.PositiveInfinity },
        { "a tween 0.2 s before its start", 0.2 },
        { "a tween 0.2 s before its start at half speed", 0.4 },
        { "a tween 0.2 s before its start and one under way", 0 },
        { "a playing animator", 0 },
        { "a routine waiting a frame", 0 },
        { "a routine waiting on a condition", 0 },
        { "a routine waiting 1.5 s", 1.5 },
        { "a routine waiting 1.5 s at half speed", 3 },
        { "a routine waiting 1.5 s with time stopped", double.PositiveInfinity },
        { "a routine waiting 0.5 s of real time", 0.5 },
        { "a routine waiting 1 s and a wake-up in 0.25 s", 0.25 },
        { "a queued press", 0 },
        { "a queued key", 0 },
        { "a frame asked for", 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_next_frame_is_due_when_the_soonest_wait_ends(string what, double seconds)
    {
        // The frame runs before the wait is set up. Apart from the animator case nothing steps
        // afterwards, so the full length is expected, 1.5 and not 1.5 less a frame.
        Frames(1);
        switch (what)
        {
            case "a tween":
                m_carrier.transform.DOLocalMoveX(100f, 1f);
                break;
            case "a paused tween":
                m_carrier.transform.DOLocalMoveX(100f, 1f).Pause();
                break;
            case "a tween 0.2 s before its start":
                m_carrier.transform.DOLocalMoveX(100f, 1f).SetDelay(0.2f);
                break;
            case "a tween 0.2 s before its start at half speed":
                Time.timeScale = 0.5f;
                m_carrier.transform.DOLocalMoveX(100f, 1f).SetDelay(0.2f);
                break;
            case "a tween 0.2 s before its start and one under way":
                m_carrier.transform.DOLocalMoveX(100f, 1f).SetDelay(0.2f);
                m_carrier.transform.DOLocalMoveY(100f, 1f);
                break;
            case "a playing animator":
                var animator = m_carrier.sceneObject.AddComponent<Animator>();
                // The clip loops, so it is still playing after the frame that follows.
                animator.clips.Add(new AnimationClip { name = "spin", length = 2f, loop = true });
                animator.Play("spin");
                Frames(1);
                break;
            case "a routine waiting a frame":
                m_carrier.StartCoroutine(Waiting(null!));
                break;
            case "a routine waiting on a condition":
                m_carrier.StartCoroutine(Waiting(new WaitUntil(() => false)));
                break;
            case "a routine waiting 1.5 s":
                m_carrier.StartCoroutine(Waiting(new WaitForSeconds(1.5f)));
                break;
            case "a routine waiting 1.5 s at half speed":
                Time.timeScale = 0.5f;
                m_carrier.StartCoroutine(Waiting(new WaitForSeconds(1.5f)));
                break;
            case "a routine waiting 1.5 s with time stopped":
                Time.timeScale = 0f;
                m_carrier.StartCoroutine(Waiting(new WaitForSeconds(1.5f)));
                break;
            case "a routine waiting 0.5 s of real time":
                // With game time stopped, only a wait on real time can still come due.
                Time.timeScale = 0f;
                m_carrier.StartCoroutine(Waiting(new WaitForSecondsRealtime(0.5f)));
                break;
            case "a routine waiting 1 s and a wake-up in 0.25 s":
                m_carrier.StartCoroutine(Waiting(new WaitForSeconds(1f)));
                FrameDeadline.WakeIn(0.25);
                break;
            case "a queued press":
                EventSystem.InjectPointerDown(new Vector2(10, 10));
                break;
            case "a queued key":
                Platform.Input.Input.InjectKey(Key.H);
                break;
            case "a frame asked for":
                FrameDeadline.RequestFrame();
                break;
        }
        // Compared to five decimals, since values such as 0.2f aren't exact once widened to
        // double.
        Assert.Equal(seconds, FrameDeadline.Next(), 5);
    }

    [Fact]
    public void A_timed_wait_counts_down_as_frames_and_rests_pass_and_ends_with_its_step()
    {
        var routine = m_carrier.StartCoroutine(Waiting(new WaitForSeconds(2f)));
        // Frames steps 0.1 s when no length is given, hence 2 - 0.1 = 1.9.
        Frames(1);
        Assert.Equal(1.9, FrameDeadline.Next(), 5);
        // The host slept until one frame before the deadline, then runs that frame.
        PlatformRuntime.Rest(1.9 - 1 / 60.0);
        // Time now stands near 1.983, one 60 Hz frame short of 2.
        Assert.False(routine.IsDone);
        Frames(1, 1 / 60f);
        Assert.True(routine.IsDone);
        Assert.Equal(double.PositiveInfinity, FrameDeadline.Next());
        // 0.1 stepped, about 1.883 rested and 0.017 stepped add up to 2, so rested time counts in
        // full.
        Assert.Equal(2.0, Time.time, 4);
    }

    [Fact]
    public void A_delayed_tween_is_slept_through_until_its_start_and_moves_as_it_would_frame_by_frame()
    {
        var (slept, sleptFrames) = MoveAfterDelay(asWindow: true);
        var (stepped, steppedFrames) = MoveAfterDelay(asWindow: false);
        // 0.55 s at 60 Hz is 33 frames. The sleeping run needs about 16: one that ends the 0.3 s
        // delay, then 0.25 s of movement at 60 Hz, which is 15.
        Assert.Equal(33, steppedFrames);
        // One frame ends the delay, then one a period while it moves.
        Assert.InRange(sleptFrames, 15, 17);
        // Rules out a move that hasn't started or has already finished, where both runs could
        // agree without proving anything.
        Assert.InRange(slept, 1f, 99f);
        Assert.Equal(stepped, slept, 0.5f);
    }

    /// <summary>
    /// A 0.5-s move after a 0.3-s delay, 0.55 s on: frame by frame at 60 Hz, or the window's way (rest until
    /// one frame before <see cref="FrameDeadline.Next"/>, then that frame). Gives where it is and the frames run.
    /// </summary>
    private static (float x, int frames) MoveAfterDelay(bool asWindow)
    {
        const float Period = 1 / 60f;
        // Both runs happen inside one test, so each starts from a reset world with its own carrier
        // instead of m_carrier.
        PlatformRuntime.Reset();
        var carrier = new SceneObject("carrier").AddComponent<Carrier>();
        carrier.transform.DOLocalMoveX(100f, 0.5f).SetDelay(0.3f);
        int frames = 0;
        // t follows simulated time, both rested and stepped. The small margin keeps rounding from
        // adding a 34th frame.
        for (double t = 0; t < 0.55 - 1e-6; t += Period, frames++)
        {
            double next = FrameDeadline.Next();
            // Once the tween moves, Next is 0 and the rest is skipped. The move ends at 0.8 s,
            // beyond the loop's 0.55 s, so Next doesn't become infinite here.
            if (asWindow && next > Period)
            {
                PlatformRuntime.Rest(next - Period);
                t += next - Period;
            }
            Frames(1, Period);
        }
        return (carrier.transform.localPosition.X, frames);
    }

    [Fact]
    public void A_finished_tween_or_stopped_animator_asks_for_no_more_frames()
    {
        m_carrier.transform.DOLocalMoveX(100f, 0.25f);
        var animator = m_carrier.sceneObject.AddComponent<Animator>();
        animator.clips.Add(new AnimationClip { name = "once", length = 0.2f });
        animator.Play("once");
        // At 0.2 s the tween still has 0.05 s to go, so a frame is due at once; at 0.4 s both the
        // tween and the clip are over.
        Frames(2, 0.1f);
        Assert.Equal(0, FrameDeadline.Next());
        Frames(2, 0.1f);
        Assert.Equal(double.PositiveInfinity, FrameDeadline.Next());
    }

    [Fact]
    public void Resting_while_paused_lets_no_game_time_pass()
    {
        m_carrier.StartCoroutine(Waiting(new WaitForSeconds(1f)));
        PlatformRuntime.SetPaused(true);
        Assert.Equal(double.PositiveInfinity, FrameDeadline.Next());
        // None of these 5 seconds may reach the game: afterwards Time.time is still 0 and the
        // whole 1 s wait remains.
        PlatformRuntime.Rest(5);
        PlatformRuntime.SetPaused(false);
        Assert.Equal(0f, Time.time);
        Assert.Equal(1.0, FrameDeadline.Next(), 5);
    }

    [Fact]
    public async Task Wake_from_another_thread_reaches_the_host_and_asks_for_a_frame()
    {
        int woken = 0;
        // Wake is called on a pool thread, so the count is raised atomically.
        void OnWoken() => Interlocked.Increment(ref woken);
        FrameDeadline.woken += OnWoken;
        try
        {
            Frames(1);
            await Task.Run(FrameDeadline.Wake);
            Assert.Equal(1, woken);
            Assert.Equal(0, FrameDeadline.Next());
            // One frame uses up the request, after which nothing is due again.
            Frames(1);
            Assert.Equal(double.PositiveInfinity, FrameDeadline.Next());
        }
        finally
        {
            // The event is static, so the handler must come off even when an assertion fails, or
            // it would outlive this test.
            FrameDeadline.woken -= OnWoken;
        }
    }

    /// <summary>
    /// Empty on purpose of use: the tests only need a component that can start coroutines and has a
    /// transform to tween.
    /// </summary>
    private sealed class Carrier : Behaviour
    {
    }
}

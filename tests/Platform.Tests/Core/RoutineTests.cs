/*
 * Tests when coroutines take their steps and what ends them. Routines run on a carrier behaviour
 * and write notes stamped with the frame number into one shared list, so a single string shows
 * both order and timing. Frames advances the world by 0.1 s a step, and the carrier's onUpdate
 * hook lets a test act inside a frame rather than between two.
 */
using System.Collections;
using Platform.Core;
using Platform.Scene;

namespace Platform.Tests.Core;

public class RoutineTests : RuntimeTest
{
    private readonly List<string> m_steps = new();
    private readonly Carrier m_carrier;

    public RoutineTests() => m_carrier = new SceneObject("carrier").AddComponent<Carrier>();

    private void Note(string what) => m_steps.Add($"{what}@{Time.frameCount}");

    /// <summary>
    /// Three notes with two waits between them, so it finishes two frames after it starts.
    /// </summary>
    private IEnumerator Frames3()
    {
        Note("a");
        yield return null;
        Note("b");
        yield return null;
        Note("c");
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_one_frame()
    {
        Frames(2);
        var r = m_carrier.StartCoroutine(Frames3());
        Assert.Equal("a@2", string.Join(" ", m_steps));
        Assert.False(r.IsDone);
        Frames(2);
        Assert.Equal("a@2 b@3 c@4", string.Join(" ", m_steps));
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_started_during_Update_resumes_next_frame()
    {
        // The hook clears itself first, or every later Update would start another routine. The
        // routine takes its first step inside frame 1 and must not be resumed again in that same
        // frame.
        m_carrier.onUpdate = () => { m_carrier.onUpdate = null; m_carrier.StartCoroutine(Frames3()); };
        Frames(3);
        Assert.Equal("a@1 b@2 c@3", string.Join(" ", m_steps));
    }

    /// <summary>
    /// The resume frame is seconds / (0.1 * timeScale): 1 / 0.05 = 20 at half speed, and 0.25 /
    /// 0.05 = 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]
    [InlineData(0.5f, 1f, 20)]   // half speed: twice the frames
    [InlineData(0.5f, 0.25f, 5)]
    [InlineData(1f, 0f, 1)]      // zero seconds still waits for the next frame
    public void WaitForSeconds_counts_scaled_time(float timeScale, float seconds, int resumeFrame)
    {
        Time.timeScale = timeScale;
        m_carrier.StartCoroutine(Wait(new WaitForSeconds(seconds)));
        // Stops one frame short to prove that the routine does not resume early.
        Frames(resumeFrame - 1);
        Assert.Equal(new[] { "start@0" }, m_steps);
        Frames(1);
        Assert.Equal(new[] { "start@0", $"end@{resumeFrame}" }, m_steps);
    }

    private IEnumerator Wait(object instruction)
    {
        Note("start");
        yield return instruction;
        Note("end");
    }

    [Fact]
    public void WaitUntil_WaitWhile_and_async_waits_resume_in_the_frame_the_condition_holds()
    {
        bool flag = false;
        var request = new FakeRequest();
        m_carrier.StartCoroutine(Chain());
        IEnumerator Chain()
        {
            yield return new WaitUntil(() => flag);
            Note("until");
            yield return new WaitWhile(() => flag);
            Note("while");
            yield return request;
            Note("async");
        }
        // The flag flips during Update of frames 3 and 5, and the routine notes those same frames,
        // so waits are checked after Update.
        m_carrier.onUpdate = () => { if (Time.frameCount == 3) flag = true; if (Time.frameCount == 5) flag = false; };
        Frames(7);
        // Set between frames 7 and 8, so frame 8 is the first that can see it.
        request.IsDone = true;
        Frames(1);
        Assert.Equal("until@3 while@5 async@8", string.Join(" ", m_steps));
    }

    [Fact]
    public void Nested_routines_run_to_completion_before_the_outer_resumes()
    {
        IEnumerator Inner()
        {
            Note("inner1");
            yield return null;
            Note("inner2");
        }
        IEnumerator Outer()
        {
            Note("outer1");
            // A yielded enumerator takes its first step at once, and the outer routine goes on in
            // the very frame the inner one ends: inner2@1, then outer2@1.
            yield return Inner();
            Note("outer2");
            var other = m_carrier.StartCoroutine(Frames3());
            // Waiting on a routine that was started separately costs one more frame: c@3, then
            // outer3@4.
            yield return other;
            Note("outer3");
        }
        m_carrier.StartCoroutine(Outer());
        Frames(4);
        Assert.Equal("outer1@0 inner1@0 inner2@1 outer2@1 a@1 b@2 c@3 outer3@4", string.Join(" ", m_steps));
    }

    [Fact]
    public void Routines_end_with_their_owners_deactivation_or_destruction_but_not_disabling()
    {
        var other = new SceneObject("other").AddComponent<Carrier>();
        var forever = Forever("x");
        var r1 = m_carrier.StartCoroutine(forever);
        var r2 = other.StartCoroutine(Forever("y"));
        Frames(1);
        // Disabling the component leaves its routine running, which is why x@2 is among the notes.
        // Deactivating the object then ends it, and destroying the other object ends y.
        m_carrier.enabled = false;
        Frames(1);
        Assert.False(r1.IsDone);
        m_carrier.sceneObject.SetActive(false);
        SceneObject.Destroy(other.sceneObject);
        Frames(2);
        Assert.True(r1.IsDone);
        Assert.True(r2.IsDone);
        Assert.Equal("x@0 y@0 x@1 y@1 x@2 y@2", string.Join(" ", m_steps));
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_end_routines()
    {
        var r1 = m_carrier.StartCoroutine(Forever("x"));
        m_carrier.StartCoroutine(Forever("y"));
        Frames(1);
        // Only x stops here, so y alone notes frame 2 before everything is stopped.
        m_carrier.StopCoroutine(r1);
        Frames(1);
        m_carrier.StopAllCoroutines();
        Frames(1);
        Assert.Equal("x@0 y@0 x@1 y@1 y@2", string.Join(" ", m_steps));
    }

    [Fact]
    public void A_routine_on_an_inactive_object_warns_and_does_not_run()
    {
        m_carrier.sceneObject.SetActive(false);
        // The caller still gets a routine object, one that is already done, so code that waits on
        // it will not hang.
        var r = m_carrier.StartCoroutine(Forever("x"));
        Frames(2);
        Assert.Empty(m_steps);
        Assert.True(r.IsDone);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_exception_ends_the_routine_and_is_logged()
    {
        IEnumerator Broken()
        {
            Note("a");
            yield return null;
            // Thrown in frame 1. The neighbouring routine keeps its notes in frames 1 and 2, so
            // one failure does not break the stepping of the others.
            throw new InvalidOperationException("bad step");
        }
        var r = m_carrier.StartCoroutine(Broken());
        m_carrier.StartCoroutine(Forever("ok"));
        Frames(2);
        Assert.True(r.IsDone);
        Assert.Equal("a@0 ok@0 ok@1 ok@2", string.Join(" ", m_steps));
        Assert.IsType<InvalidOperationException>(Assert.Single(log.Of(LogLevel.Error)).exception);
    }

    /// <summary>
    /// Never ends by itself, so when it is done the runtime must have ended it.
    /// </summary>
    private IEnumerator Forever(string tag)
    {
        while (true)
        {
            Note(tag);
            yield return null;
        }
    }

    /// <summary>
    /// Completed by hand, which lets a test choose the frame in which the wait is over.
    /// </summary>
    private sealed class FakeRequest : IAsyncWait
    {
        public bool IsDone { get; set; }
    }

    private sealed class Carrier : Behaviour
    {
        /// <summary>
        /// Called on each Update while set; null does nothing.
        /// </summary>
        public Action? onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }
}

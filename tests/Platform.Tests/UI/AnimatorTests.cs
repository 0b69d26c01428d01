/*
 * Checks that the animator samples clip tracks onto scene objects and fires clip events as
 * playback passes them. Make builds a small hierarchy with one clip named Show, and each test
 * plays it by stepping the host at 60 frames per second. Events are watched through a handler
 * component on the animator's object and, in one test, through the animator's onEvent as well.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

public class AnimatorTests : HostTest
{
    private sealed class EventLog : Behaviour, IAnimationEventHandler
    {
        public readonly List<string> names = new();

        public void OnAnimationEvent(string name) => names.Add($"{name}@{Platform.Core.Time.frameCount}");
    }

    /// <summary>
    /// Takes times and values in alternating pairs, so 0, 0, 1, 100 means value 0 at 0 s and 100 at
    /// 1 s. An odd count would run past the end of the array.
    /// </summary>
    private static AnimationTrack Track(string path, string property, params float[] timeValue)
    {
        var t = new AnimationTrack { path = path, property = property };
        for (int i = 0; i < timeValue.Length; i += 2) t.keys.Add(new AnimationKey { time = timeValue[i], value = timeValue[i + 1] });
        return t;
    }

    private static (Animator animator, SceneObject arrow, EventLog log) Make(bool loop)
    {
        var root = Box("BtnArrow", null, 0, 0, 100, 100);
        var arrow = Box("Arrow", root, 0, 0, 50, 50);
        arrow.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        // The events are listed out of time order on purpose of the check: they must fire by time,
        // not by position in the list. The keys at 1 s lie beyond the clip's length, so a finished
        // clip stops just short of them.
        animator.clips.Add(new AnimationClip
        {
            name = "Show",
            length = 0.99f, // frame boundaries never fall on key or event times
            loop = loop,
            tracks =
            {
                Track("Arrow", "anchoredPosition.y", 0f, 0f, 1f, 100f),
                Track("Arrow", "alpha", 0f, 1f, 0.5f, 0f),
                Track("Arrow", "active", 0f, 1f, 0.74f, 0f),
                Track("", "localScale", 0f, 1f, 1f, 2f),
            },
            events = { new AnimationEvent { time = 0.51f, name = "half" }, new AnimationEvent { time = 0f, name = "start" }, new AnimationEvent { time = 0.99f, name = "end" } },
        });
        // Sits on the same object as the animator, which is where the events are delivered.
        var log = root.AddComponent<EventLog>();
        return (animator, arrow, log);
    }

    [Fact]
    public void A_clip_samples_its_tracks_and_fires_events_as_their_times_pass()
    {
        var (animator, arrow, log) = Make(loop: false);
        var relayed = new List<string>();
        animator.onEvent += relayed.Add;
        animator.Play("Show");
        Assert.Equal(0f, arrow.transform.anchoredPosition.Y); // the pose applies at once

        host.Step(15); // frames 1..15: 0.25 s
        Assert.Equal(25f, arrow.transform.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, arrow.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(1.25f, animator.transform.localScale.X, 3);
        // The event at time 0 waits for the first frame; Play applies the pose but does not fire
        // it.
        Assert.Equal(new[] { "start@1" }, log.names);

        host.Step(30); // to 0.75 s
        // 0.51 s falls between frame 30 (0.5 s) and frame 31 (0.517 s), so the event fires on
        // frame 31. In the same way the object is switched off at 0.74 s, by frame 45.
        Assert.Equal(new[] { "start@1", "half@31" }, log.names);
        Assert.False(arrow.activeSelf);

        host.Step(30);
        Assert.Equal(new[] { "start@1", "half@31", "end@60" }, log.names);
        Assert.Equal(new[] { "start", "half", "end" }, relayed);
        Assert.False(animator.isPlaying);
        // The clip ends at 0.99 s on a track that would reach 100 at 1 s, so it holds at 99.
        Assert.Equal(99f, arrow.transform.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_looping_clip_wraps_and_fires_its_events_again()
    {
        var (animator, arrow, log) = Make(loop: true);
        animator.speed = 2f;
        animator.Play("Show");
        host.Step(40); // 40 frames at double speed: 1.333 s, once round and 0.343 s into the clip
        Assert.True(animator.isPlaying);
        // Each frame covers 1/30 s of the clip, so 0.51 s is passed on frame 16 and 0.99 s on
        // frame 30. The wrap happens within frame 30, which fires the end and the next start
        // together.
        Assert.Equal(new[] { "start@1", "half@16", "end@30", "start@30" }, log.names);
        Assert.Equal(34.33f, arrow.transform.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_and_changes_nothing()
    {
        // The third item is discarded, so log below is the host's recording log, not the EventLog
        // that hides it in the other tests.
        var (animator, _, _) = Make(loop: false);
        animator.Play("Hide");
        Assert.Null(animator.currentClip);
        Assert.Contains(log.entries, e => e.message.Contains("Hide"));
    }
}

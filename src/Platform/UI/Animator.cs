using System.Numerics;
using Platform.Core;
using Platform.Scene;

namespace Platform.UI;

/// <summary>One key of a track: a value at a time (seconds from the clip's start).</summary>
public sealed class AnimationKey
{
    public float time;
    public float value;
}

/// <summary>
/// Keys of one property of one element. <see cref="path"/> is relative to the animator's object
/// ("" for the object itself). Properties: "anchoredPosition.x", "anchoredPosition.y", "localScale"
/// (x and y together), "localScale.x", "localScale.y", "sizeDelta.x", "sizeDelta.y", "alpha" (the
/// element's canvas group), "color.a" (its graphic), "fillAmount" (its image), "active" (on when ≥ 0.5).
/// Values between keys are interpolated linearly unless <see cref="constant"/> is set ("active" always steps).
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public string property = "";
    public bool constant;
    public List<AnimationKey> keys = new();

    /// <summary>The track's value at a time: held before the first key and after the last.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        bool step = constant || property == "active";
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            if (step) return time < b.time ? a.value : b.value;
            float span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((time - a.time) / span);
        }
        return keys[n - 1].value;
    }
}

/// <summary>A named moment of a clip; reaching it calls the object's animation event handlers.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string name = "";
}

/// <summary>A named animation given as data: keyed tracks over a length, and named events.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length;
    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();
}

/// <summary>Receives the named events of the clips played by an animator on the same object.</summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Plays named clips on its object and the elements below it. The clip advances in the update phase
/// by scaled time (or real time with <see cref="unscaledTime"/>) times <see cref="speed"/>; its pose is
/// applied at once on <see cref="Play(string)"/> and after every advance. Events whose time is passed
/// fire in time order: time-0 events on the first advance, a clip's last moment included.
/// </summary>
public sealed class Animator : Behaviour
{
    public List<AnimationClip> clips = new();

    /// <summary>Clip played whenever the object becomes active; none when empty.</summary>
    public string defaultClip = "";

    public float speed = 1f;

    public bool unscaledTime;

    private AnimationClip? m_current;
    private float m_time;
    private bool m_playing;
    private bool m_fresh;
    private int m_playId;
    private readonly Dictionary<AnimationTrack, RectTransform?> m_targets = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<string> s_warned = new();

    /// <summary>Raised with each event's name, after the object's handlers.</summary>
    public event Action<string>? onEvent;

    public AnimationClip? currentClip => m_current;

    public string? currentClipName => m_current?.name;

    /// <summary>Seconds into the current clip.</summary>
    public float time => m_time;

    public float normalizedTime => m_current == null || m_current.length <= 0f ? 0f : m_time / m_current.length;

    /// <summary>True while a clip is advancing (a non-looping clip stops at its end).</summary>
    public bool isPlaying => m_playing;

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in clips)
            if (c != null && c.name == name) return c;
        return null;
    }

    public bool HasClip(string name) => GetClip(name) != null;

    /// <summary>Starts the named clip from its beginning (also when it is the current one).</summary>
    public void Play(string name) => Play(name, 0f);

    public void Play(string name, float normalizedTime)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning("animator on {0} has no clip named: {1}", sceneObject.name, name);
            return;
        }
        if (clip != m_current) m_targets.Clear();
        m_current = clip;
        m_time = Math.Clamp(normalizedTime, 0f, 1f) * clip.length;
        m_playing = true;
        m_fresh = true;
        m_playId++;
        Sample();
        FrameDeadline.RequestFrame();
    }

    /// <summary>Stops advancing; the pose stays.</summary>
    public void Stop() => m_playing = false;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(defaultClip) && HasClip(defaultClip)) Play(defaultClip);
    }

    protected override void Update()
    {
        float dt = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * Math.Max(0f, speed);
        Advance(dt);
        if (m_playing && m_current != null) FrameDeadline.RequestFrame();
    }

    /// <summary>Moves the current clip on by <paramref name="dt"/> seconds, firing events and applying the pose.</summary>
    public void Advance(float dt)
    {
        var clip = m_current;
        if (!m_playing || clip == null) return;
        int id = m_playId;
        float from = m_time;
        bool inclusive = m_fresh;
        m_fresh = false;
        float to = from + dt;
        float length = Math.Max(0f, clip.length);

        if (clip.loop && length > 0f)
        {
            while (to > length)
            {
                if (!FireEvents(clip, from, length, inclusive, id)) return;
                to -= length;
                from = 0f;
                inclusive = true;
            }
            m_time = to;
            if (!FireEvents(clip, from, to, inclusive, id)) return;
        }
        else
        {
            bool ended = to >= length;
            if (ended) to = length;
            m_time = to;
            if (!FireEvents(clip, from, to, inclusive, id)) return;
            if (ended) m_playing = false;
        }
        Sample();
    }

    // Returns false when a handler started another clip (or stopped this one), ending this advance.
    private bool FireEvents(AnimationClip clip, float from, float to, bool inclusive, int id)
    {
        if (clip.events.Count == 0) return true;
        foreach (var e in clip.events.OrderBy(e => e.time))
        {
            if (e.time > to || e.time < from || (e.time == from && !inclusive)) continue;
            Dispatch(e.name);
            if (id != m_playId || !m_playing) return false;
        }
        return true;
    }

    private void Dispatch(string name)
    {
        foreach (var handler in GetComponents<IAnimationEventHandler>())
        {
            if (handler is Behaviour b && !b.isActiveAndEnabled) continue;
            try { handler.OnAnimationEvent(name); }
            catch (Exception ex) { Log.Error(ex); }
        }
        var listeners = onEvent;
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<string>)d)(name); }
            catch (Exception ex) { Log.Error(ex); }
        }
    }

    /// <summary>Applies the current clip's pose at the current time.</summary>
    public void Sample()
    {
        var clip = m_current;
        if (clip == null) return;
        foreach (var track in clip.tracks)
        {
            if (track == null || track.keys.Count == 0) continue;
            if (!m_targets.TryGetValue(track, out var target))
            {
                target = string.IsNullOrEmpty(track.path) ? transform : transform.Find(track.path);
                m_targets[track] = target;
                if (target == null) Warn($"animator on {sceneObject.name}: no element at path: {track.path}");
            }
            if (target == null || target.isDestroyed) continue;
            Apply(target, track.property, track.Evaluate(m_time));
        }
    }

    private void Apply(RectTransform t, string property, float v)
    {
        switch (property)
        {
            case "anchoredPosition.x": t.anchoredPosition = new Vector2(v, t.anchoredPosition.Y); break;
            case "anchoredPosition.y": t.anchoredPosition = new Vector2(t.anchoredPosition.X, v); break;
            case "localScale": t.localScale = new Vector3(v, v, t.localScale.Z); break;
            case "localScale.x": t.localScale = new Vector3(v, t.localScale.Y, t.localScale.Z); break;
            case "localScale.y": t.localScale = new Vector3(t.localScale.X, v, t.localScale.Z); break;
            case "sizeDelta.x": t.sizeDelta = new Vector2(v, t.sizeDelta.Y); break;
            case "sizeDelta.y": t.sizeDelta = new Vector2(t.sizeDelta.X, v); break;
            case "alpha":
            {
                var group = t.sceneObject.GetComponent<CanvasGroup>();
                if (group != null) group.alpha = v;
                else Warn($"animator on {sceneObject.name}: no canvas group on {t.name}");
                break;
            }
            case "color.a":
            {
                var g = t.sceneObject.GetComponent<Graphic>();
                if (g != null) { var c = g.color; c.a = v; g.color = c; }
                break;
            }
            case "fillAmount":
            {
                var img = t.sceneObject.GetComponent<Image>();
                if (img != null) img.fillAmount = v;
                break;
            }
            case "active": t.sceneObject.SetActive(v >= 0.5f); break;
            default: Warn($"animator on {sceneObject.name}: unknown property: {property}"); break;
        }
    }

    private static void Warn(string message)
    {
        if (s_warned.Add(message)) Log.Warning(message);
    }
}

using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests.Testing;

/// <summary>Base of tests that run on a fresh test host (540 x 960) with a recording log.</summary>
public abstract class HostTest : IDisposable
{
    protected readonly TestHost host;
    protected readonly MemoryLogSink log = new();

    protected HostTest()
    {
        host = TestHost.Start();
        Log.AddSink(log);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>
    /// An element placed by its lower-left corner (x, y) in its parent's rectangle (or in world space
    /// for a root), with size (w, h) and a pivot at its lower-left corner.
    /// </summary>
    protected static SceneObject Box(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent?.transform);
        var t = o.transform;
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.Zero;
        t.pivot = Vector2.Zero;
        t.sizeDelta = new Vector2(w, h);
        t.anchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>A box with an image (a raycast target).</summary>
    protected static SceneObject ImageBox(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        var o = Box(name, parent, x, y, w, h);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>A box with an image and a recorder of every pointer event, writing "name:event" to the list.</summary>
    protected static PointerRecorder Recorded(string name, SceneObject? parent, float x, float y, float w, float h, List<string> events)
    {
        var r = ImageBox(name, parent, x, y, w, h).AddComponent<PointerRecorder>();
        r.events = events;
        return r;
    }

    protected static string? HitName(float x, float y) => EventSystem.Raycast(new Vector2(x, y)).sceneObject?.name;
}

/// <summary>Writes every pointer event it receives as "object:event".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IPointerMoveHandler
{
    public List<string> events = new();

    private void Add(string what) => events.Add(name + ":" + what);

    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerMove(PointerEventData e) => Add("move");
}

/// <summary>Handles clicks only.</summary>
public sealed class ClickRecorder : Behaviour, IPointerClickHandler
{
    public List<string> events = new();

    public void OnPointerClick(PointerEventData e) => events.Add(name + ":click");
}

/// <summary>Handles drags only (like a scroll area).</summary>
public sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> events = new();

    public void OnBeginDrag(PointerEventData e) => events.Add(name + ":begin");
    public void OnDrag(PointerEventData e) => events.Add(name + ":drag");
    public void OnEndDrag(PointerEventData e) => events.Add(name + ":end");
}

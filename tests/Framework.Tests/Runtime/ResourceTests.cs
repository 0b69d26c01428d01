/*
 * Checks loading of assets, asset groups and scenes through ResManager, and the AsyncRequest
 * wrapper that lets a routine yield on a load. The constructor fills a content folder with two
 * texts and then starts the engine, so a test begins with a running ResManager. A handle finishes
 * its load by itself as frames pass, whereas a request runs its event and gets its result only
 * once it has been waited on. Several tests turn on that difference.
 */
using System.Collections;
using System.Text;
using Framework.Core;
using Framework.Tests.Fixtures;
using Game.Framework;
using Platform.Assets;
using Platform.Core;

namespace Framework.Tests.Runtime;

public class ResourceTests : FrameworkTest
{
    private readonly ContentFolder m_content;

    public ResourceTests()
    {
        // The folder is set up before StartEngine so that its content is there when the engine
        // starts. Addresses leave out the extension: Text/a.txt is loaded as Text/a.
        m_content = new ContentFolder(files: new Dictionary<string, byte[]>
        {
            ["Text/a.txt"] = Encoding.UTF8.GetBytes("alpha"),
            ["Text/b.txt"] = Encoding.UTF8.GetBytes("beta"),
        });
        StartEngine();
    }

    public override void Dispose()
    {
        m_content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Wraps a text load in a request whose event notes the address, carried in the bundle, and
    /// returns the text as the result. The calls list therefore shows which events ran, how often
    /// and in what order.
    /// </summary>
    private static AsyncRequest<string> Request(string address, List<string> calls)
    {
        var handle = ResManager.instance.LoadAsync<TextAsset>(address);
        return new AsyncRequest<string>(handle, new Bundle { stringValue = address }, (bundle, h) =>
        {
            calls.Add(bundle!.stringValue!);
            return ((AssetHandle<TextAsset>)h!).Result!.text;
        });
    }

    [Fact]
    public void ARequestNobodyWaitsOnLoadsButNeverCallsItsEvent()
    {
        var calls = new List<string>();
        var request = Request("Text/a", calls);
        // Waits on the handle, not the request: the request's own IsDone stays false here, so
        // waiting for that would not end.
        WaitFor(() => request.handle!.IsDone, "load");
        host.Step(5);

        Assert.Empty(calls);
        Assert.Null(request.Result);
        Assert.False(request.IsDone());
        // Progress already reads 1 while IsDone is false, so full progress does not mean that the
        // result exists.
        Assert.Equal(1f, request.PercentComplete);
    }

    [Fact]
    public void ARequestWithoutAnEventCompletesAtItsFirstAdvance()
    {
        // With no event there is nothing to run on the loaded asset, so the request does not wait
        // for its handle: it is done in the same frame, while the handle is still loading.
        var request = new AsyncRequest<string>(ResManager.instance.LoadAsync<TextAsset>("Text/a"), null, null);
        bool after = false;
        IEnumerator Waiter()
        {
            yield return request;
            after = true;
        }
        RoutineManager.instance.StartRoutine(Waiter());

        // The waiting routine's first step ran now and went straight past the request.
        Assert.True(after);
        Assert.True(request.IsDone());
        Assert.False(request.handle!.IsDone);
    }

    [Fact]
    public void WaitingOnTwoRequestsInTurnCompletesThemInThatOrder()
    {
        var calls = new List<string>();
        var results = new List<string?>();
        IEnumerator Loader()
        {
            var first = Request("Text/a", calls);
            yield return first;
            results.Add(first.Result);
            // The second load starts only once the first result exists.
            Assert.Equal(new[] { "Text/a" }, calls);
            var second = Request("Text/b", calls);
            yield return second;
            results.Add(second.Result);
        }
        var routine = RoutineManager.instance.StartRoutine(Loader());
        WaitFor(() => routine.IsDone, "both requests");

        Assert.Equal(new[] { "Text/a", "Text/b" }, calls);
        Assert.Equal(new[] { "alpha", "beta" }, results);
    }

    [Fact]
    public void ARequestIsAdvancedOncePerFrameAndReportsItsEventOnce()
    {
        var calls = new List<string>();
        var request = Request("Text/a", calls);
        // Calling MoveNext by hand counts as waiting on the request. Both calls return true
        // because the load has not finished, and the request then completes as frames pass, with
        // no routine yielding on it.
        Assert.True(request.MoveNext());
        Assert.True(request.MoveNext());
        Assert.Null(request.Current);
        WaitFor(() => request.IsDone(), "request");
        Assert.False(request.MoveNext());
        Assert.Equal(new[] { "Text/a" }, calls);
        Assert.Equal("alpha", request.Result);
    }

    [Fact]
    public void AThrowingEventEndsTheRequestWithAnEmptyResult()
    {
        // The exception does not reach the waiting routine. It is logged as an error, the result
        // stays null and the waiter carries on; otherwise the wait below would time out.
        var request = new AsyncRequest<string>(ResManager.instance.LoadAsync<TextAsset>("Text/a"), null,
            (_, _) => throw new InvalidOperationException("event boom"));
        bool after = false;
        IEnumerator Waiter()
        {
            yield return request;
            after = true;
        }
        RoutineManager.instance.StartRoutine(Waiter());
        WaitFor(() => after, "waiter");

        Assert.Null(request.Result);
        Assert.Contains("event boom", Lines(LogLevel.Error));
    }

    [Fact]
    public void ResManagerLoadsBlockingAndAsynchronouslyAndReleases()
    {
        var rm = ResManager.instance;
        Assert.Same(Engine.instance.sceneObject, rm.sceneObject);
        Assert.Equal("alpha", rm.Load<TextAsset>("Text/a")!.text);

        string? viaCallback = null;
        rm.LoadAsync<TextAsset>("Text/b", t => viaCallback = t!.text);
        // Starts as a real asset so that the null check below proves the callback delivered null.
        // The separate flag tells that the callback ran, which a null alone could not.
        TextAsset? missing = new TextAsset("x", "x");
        bool missingDone = false;
        rm.LoadAsync<TextAsset>("Text/none", t => { missing = t; missingDone = true; });
        WaitFor(() => viaCallback != null && missingDone, "callbacks");
        Assert.Equal("beta", viaCallback);
        Assert.Null(missing);

        var handle = rm.LoadAsync<TextAsset>("Text/a");
        WaitFor(() => handle.IsDone, "handle");
        // The blocking Load of the same address above was not released, so no exact count is
        // assumed here. The check is relative: one Release lowers the count by one.
        Assert.True(Assets.GetReferenceCount("Text/a") >= 1);
        int held = Assets.GetReferenceCount("Text/a");
        rm.Release(handle);
        Assert.Equal(held - 1, Assets.GetReferenceCount("Text/a"));
    }

    [Fact]
    public void AGroupLoadListsItsAssetsInAddressOrder()
    {
        var each = new List<string?>();
        var group = ResManager.instance.LoadAssetsAsync<TextAsset>(new[] { "Text/b", "Text/none", "Text/a" }, t => each.Add(t?.text));
        // The event counts the assets that were found. Of the three addresses Text/none has no
        // file, so the result is 2.
        var request = new AsyncRequest<int>(group, null, (_, h) => ((AssetGroupHandle<TextAsset>)h!).Result!.Count(t => t != null));
        bool done = false;
        IEnumerator Waiter()
        {
            yield return request;
            done = true;
        }
        RoutineManager.instance.StartRoutine(Waiter());
        WaitFor(() => done, "group");

        // Results follow the order in which the addresses were passed, not the alphabet, and a
        // missing asset keeps its slot as null. The per-asset callback ran for that one too, which
        // makes three calls.
        Assert.Equal(new[] { "beta", null, "alpha" }, group.Result!.Select(t => t?.text));
        Assert.Equal(2, request.Result);
        Assert.Equal(3, each.Count);
        Assert.Equal(1f, group.PercentComplete);
        // Releasing through the request gives back the whole group's hold, so Text/b drops to
        // zero.
        request.ReleaseHandle();
        Assert.Equal(0, Assets.GetReferenceCount("Text/b"));
    }

    [Fact]
    public void ScenesLoadByAddressBlockingOrInALaterFrame()
    {
        var rm = ResManager.instance;
        var extra = rm.LoadScene("Main", LoadSceneMode.Additive, activateOnLoad: false);
        Assert.NotNull(extra);
        // The scene counts as unloaded straight after the call, with no frame in between.
        rm.UnLoadSceneAsync(extra);
        Assert.False(extra!.isLoaded);

        Platform.Scene.Scene? loaded = null;
        var handle = rm.LoadSceneAsync("Main", LoadSceneMode.Single, true, s => loaded = s);
        // Even for a scene at hand the load does not finish inside the call; one frame later the
        // handle is done and the callback has received the scene.
        Assert.False(handle.IsDone);
        host.Step();
        Assert.True(handle.IsDone);
        Assert.NotNull(loaded);
        // The engine kept across loads refuses the scene's own copy.
        Assert.Contains("the multiple FrameworkEngine try to load.", Lines(LogLevel.Error));
    }
}

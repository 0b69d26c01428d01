/*
 * Exercises the asset store from outside: blocking and asynchronous loads, reference counting, and
 * refusal of bad or oversized files. The first test class writes a small set of fixture files
 * through its base class; the second reads the assets shipped beside the program. An asynchronous
 * load finishes only when frames are stepped or its handle is waited on, so tests drive the
 * runtime by hand. The store is static, so a test that changes a setting of it must put it back.
 * Loads and handles each hold a reference until they are released.
 */
using PlatformAssets = Platform.Assets.Assets;
using System.Collections;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Assets;

/// <summary>
/// Target for the JSON fixture. It mixes fields with a property, and the file spells the names in
/// other letter cases, so reading must cover both kinds of member and ignore case.
/// </summary>
public sealed class GameSettings
{
    public bool isDebug;
    public string title = "";
    public int Level { get; set; }
    public List<int> sizes = new();
}

public sealed class AssetLoadTests : AssetTest
{
    /// <summary>
    /// Some fixtures are awkward on purpose: a PNG that ends inside its signature, JSON with a
    /// trailing comma, text that starts with a byte order mark, and bytes that are not valid UTF-8.
    /// </summary>
    public AssetLoadTests() : base(
        ("Texture/Card/1_1_1.png", MediaFixtures.Png(3, 5)),
        ("Texture/UI/panel.png", MediaFixtures.Png(40, 30)),
        ("Texture/UI/panel.sprite.json", """{ "border": [4, 5, 6, 7] }"""),
        ("Texture/broken.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }),
        ("Audio/click.wav", MediaFixtures.Wav(1, 22050, 1000)),
        ("Audio/bgm.ogg", MediaFixtures.Ogg(2, 44100, 441000)),
        ("Config/Game.json", """{ "IsDebug": true, "TITLE": "Klondike", "level": 3, "sizes": [1, 2], }"""),
        ("Text/notes.txt", "\uFEFFfirst line\n时间未到"),
        ("Dll/Game.bytes", new byte[] { 0, 1, 2, 255 }))
    {
    }

    [Fact]
    public void Blocking_loads_give_each_kind_of_asset()
    {
        var sprite = PlatformAssets.Load<Sprite>("Texture/Card/1_1_1")!;
        Assert.Equal((3, 5), (sprite.width, sprite.height));
        Assert.Equal("Texture/Card/1_1_1", sprite.address);

        var text = PlatformAssets.Load<TextAsset>("Text/notes")!;
        // The byte order mark must be gone, and the characters beyond ASCII show that the file is
        // read as UTF-8.
        Assert.Equal("first line\n时间未到", text.text);

        // Addressed with its extension too, as the hot-fix code is.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, PlatformAssets.Load<byte[]>("Dll/Game.bytes"));
        // The same file by its address without the extension. The bytes must come back raw, as 255
        // would not survive a trip through text.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, PlatformAssets.Load<TextAsset>("Dll/Game")!.bytes);

        var settings = PlatformAssets.Load<GameSettings>("Config/Game")!;
        Assert.True(settings.isDebug);
        Assert.Equal("Klondike", settings.title);
        Assert.Equal(3, settings.Level);
        Assert.Equal([1, 2], settings.sizes);
        // One address may be loaded as different types: parsed into an object above, as plain text
        // here.
        Assert.Contains("Klondike", PlatformAssets.Load<TextAsset>("Config/Game")!.text);

        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_sprite_takes_its_border_from_the_file_beside_it()
    {
        var panel = PlatformAssets.Load<Sprite>("Texture/UI/panel")!;
        // The four numbers of the JSON array map in order to X, Y, Z and W.
        Assert.Equal(new System.Numerics.Vector4(4, 5, 6, 7), panel.border);
        Assert.Equal(new Rect(0, 0, 40, 30), panel.rect);
    }

    [Theory]
    [InlineData("Audio/click", "wav", 1, 22050, 1000)]
    [InlineData("Audio/bgm", "ogg", 2, 44100, 441000)]
    public void Audio_clips_carry_the_facts_of_their_headers(string address, string format, int channels, int rate, int samples)
    {
        var clip = PlatformAssets.Load<AudioClip>(address)!;
        Assert.Equal((format, channels, rate, samples), (clip.format, clip.channels, clip.frequency, clip.samples));
        // The length in seconds is samples over rate, compared to five decimals: 441000 / 44100 is
        // 10, and 1000 / 22050 is about 0.04535.
        Assert.Equal((float)samples / rate, clip.length, 5);
        // The name is the address without its first folder: Audio/click gives click.
        Assert.Equal(address[(address.IndexOf('/') + 1)..], clip.name);
    }

    /// <summary>
    /// The first row fails on its content, the other two because the file is of another kind than
    /// the type asked for.
    /// </summary>
    [Theory]
    [InlineData("Texture/broken", typeof(Sprite), "PNG")]
    [InlineData("Audio/click", typeof(Sprite), "audio asset")]
    [InlineData("Texture/Card/1_1_1", typeof(GameSettings), "sprite asset")]
    public void A_file_that_does_not_fit_the_asked_type_gives_null_and_an_error(string address, Type type, string reason)
    {
        Assert.Null(PlatformAssets.Load(address, type));
        var error = Assert.Single(Errors);
        Assert.Contains(address, error);
        Assert.Contains(reason, error);
        // A failed load must leave no reference behind, since the caller got nothing to release.
        Assert.Equal(0, PlatformAssets.GetReferenceCount(address));
    }

    [Fact]
    public void A_missing_address_warns_once_and_gives_an_empty_result()
    {
        Assert.Null(PlatformAssets.Load<Sprite>("Texture/none"));
        Assert.Single(Warnings, w => w.Contains("Texture/none"));

        var h = PlatformAssets.LoadAsync<Sprite>("Texture/also-none");
        // There is nothing to read, so the handle is finished as soon as it is returned, without a
        // frame being stepped.
        Assert.True(h.IsDone);
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Null(h.Result);
        // Progress means finished, not successful: it is 1 although the load failed.
        Assert.Equal(1f, h.PercentComplete);
        Assert.Single(Warnings, w => w.Contains("Texture/also-none"));
        Assert.Equal(2, Warnings.Count());
        h.Release();
    }

    [Fact]
    public void An_async_load_completes_on_the_main_thread_in_a_later_frame()
    {
        PlatformRuntime.Step(0.016f);
        int startFrame = Time.frameCount;
        // The -1 values show whether the callback ran at all, as neither a thread id nor a later
        // frame can match them.
        int callbackThread = -1, callbackFrame = -1;
        var h = PlatformAssets.LoadAsync<Sprite>("Texture/Card/1_1_1");
        h.Completed += done =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            callbackFrame = Time.frameCount;
            Assert.Same(h, done);
        };

        // Even with the file read long done, nothing arrives within the starting frame.
        Thread.Sleep(50);
        // Pumping by hand within the starting frame must not deliver either; only a new frame may.
        PlatformAssets.Pump();
        Assert.False(h.IsDone);
        Assert.Null(h.Result);
        Assert.Equal(0f, h.PercentComplete);

        StepUntilDone(h);
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        Assert.Equal(3, h.Result!.width);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.True(callbackFrame > startFrame);

        // A cached asset also arrives only in a later frame.
        var again = PlatformAssets.LoadAsync<Sprite>("Texture/Card/1_1_1");
        PlatformAssets.Pump();
        Assert.False(again.IsDone);
        PlatformRuntime.Step(0.016f);
        // The second load gives the very same object, because h still holds it.
        Assert.Same(h.Result, again.Result);
    }

    /// <summary>
    /// Coroutine host that yields the handle itself and picks up the result once it is resumed.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public AssetHandle<GameSettings>? handle;
        public GameSettings? got;
        public int resumedFrame;

        public IEnumerator Run()
        {
            yield return handle;
            got = handle!.Result;
            resumedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_routine_can_wait_on_a_handle()
    {
        var w = new SceneObject("waiter").AddComponent<Waiter>();
        // The handle has to be set before the routine starts, because Run reads the field on its
        // first advance.
        w.handle = PlatformAssets.LoadAsync<GameSettings>("Config/Game");
        w.StartCoroutine(w.Run());
        int frames = StepUntilDone(w.handle);
        // One more frame lets the routine resume after the handle has completed.
        PlatformRuntime.Step(0.016f);
        Assert.NotNull(w.got);
        Assert.Equal(3, w.got!.Level);
        Assert.True(frames >= 1);
    }

    /// <summary>
    /// The count runs 1, 2 for the first two loads, 1 after a release, 2 after the third load and 0
    /// after two more releases. At 0 the asset leaves the cache, so the last load has to build a
    /// new object.
    /// </summary>
    [Fact]
    public void Blocking_loads_and_handles_hold_the_asset_until_the_last_release()
    {
        var a = PlatformAssets.Load<TextAsset>("Text/notes")!;
        var b = PlatformAssets.Load<TextAsset>("Text/notes")!;
        Assert.Same(a, b);
        Assert.Equal(2, PlatformAssets.GetReferenceCount("Text/notes"));

        PlatformAssets.Release(a);
        Assert.True(PlatformAssets.IsCached("Text/notes"));
        Assert.Same(a, PlatformAssets.Load<TextAsset>("Text/notes"));
        PlatformAssets.Release(a);
        PlatformAssets.Release(a);
        Assert.False(PlatformAssets.IsCached("Text/notes"));
        Assert.Equal(0, PlatformAssets.GetReferenceCount("Text/notes"));
        Assert.NotSame(a, PlatformAssets.Load<TextAsset>("Text/notes"));
    }

    [Fact]
    public void Releasing_one_of_two_handles_keeps_the_asset_and_releasing_twice_counts_once()
    {
        var h1 = PlatformAssets.LoadAsync<AudioClip>("Audio/click");
        var h2 = PlatformAssets.LoadAsync<AudioClip>("Audio/click");
        StepUntilDone(h1);
        // Only h1 was waited for, so two loads of one address must complete together and share one
        // object.
        Assert.Same(h1.Result, h2.Result);
        // Kept in a local because h1.Result is null once the handle is released.
        var clip = h1.Result;

        h1.Release();
        // The second release of the same handle must change nothing: the count goes from 2 to 1
        // and stays there, otherwise h2 would lose its clip.
        h1.Release();
        Assert.False(h1.isValid);
        Assert.Null(h1.Result);
        Assert.True(PlatformAssets.IsCached("Audio/click"));
        Assert.Equal(1, PlatformAssets.GetReferenceCount("Audio/click"));
        Assert.Same(clip, h2.Result);

        PlatformAssets.Release(h2);
        Assert.False(PlatformAssets.IsCached("Audio/click"));
    }

    [Fact]
    public void A_handle_released_before_it_completes_never_completes_and_holds_nothing()
    {
        var h = PlatformAssets.LoadAsync<Prefab>("Texture/Card/1_1_1"); // would fail; never delivered
        var ok = PlatformAssets.LoadAsync<TextAsset>("Text/notes");
        h.Release();
        ok.Release();
        // The steps give the reads a chance to come in, so that a late result would show up as a
        // completed handle or a cached asset.
        for (int i = 0; i < 5; i++) PlatformRuntime.Step(0.016f);
        Assert.False(ok.IsDone);
        Assert.Equal(0, PlatformAssets.pendingCount);
        Assert.Equal(0, PlatformAssets.GetReferenceCount("Text/notes"));
        Assert.False(PlatformAssets.IsCached("Text/notes"));
    }

    [Fact]
    public void Wait_for_completion_finishes_a_load_at_once()
    {
        var h = PlatformAssets.LoadAsync<GameSettings>("Config/Game");
        // No frame is stepped here: the call itself must bring the result.
        h.WaitForCompletion();
        Assert.True(h.IsDone);
        Assert.Equal("Klondike", h.Result!.title);
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> x <paramref name="height"/> (only the header is read before decoding).</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        // In a PNG the signature, the chunk length and the chunk name take 16 bytes, then width
        // and height follow as big-endian integers. The pixel data still belongs to a 1 x 1
        // picture, so the accepted case passes only while loading does not decode it.
        var png = MediaFixtures.Png(1, 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    [Theory]
    [InlineData(16000, 16000, 4096, false)]
    [InlineData(4097, 1, 4096, false)]
    [InlineData(1, 4097, 4096, false)]
    [InlineData(4096, 4096, 4096, true)]
    [InlineData(600, 400, 512, false)]
    public void A_picture_larger_than_the_bound_is_refused_from_its_header_with_one_warning(int width, int height, int bound, bool accepted)
    {
        files.Write("Texture/Huge/back.png", PngClaiming(width, height));
        // The picture is written before Initialize, so that its address is known when the loads
        // begin.
        PlatformAssets.Initialize(files.root);
        PlatformAssets.maxPictureSide = bound;
        try
        {
            // One blocking load and two asynchronous ones: both paths must refuse the picture, and
            // three refusals together may give only one warning.
            for (int i = 0; i < 3; i++)
            {
                Sprite? sprite;
                if (i == 0) sprite = PlatformAssets.Load<Sprite>("Texture/Huge/back");
                else
                {
                    var h = PlatformAssets.LoadAsync<Sprite>("Texture/Huge/back");
                    StepUntilDone(h);
                    sprite = h.Result;
                    h.Release();
                }
                Assert.Equal(accepted, sprite != null);
                // A blocking load is released through its object, an asynchronous one through its
                // handle. With nothing held, the next pass has to load the picture again instead
                // of finding it in the cache.
                if (i == 0 && sprite != null) PlatformAssets.Release(sprite);
            }
            Assert.Empty(Errors);
            if (accepted) Assert.Empty(Warnings);
            else Assert.Contains("Texture/Huge/back.png", Assert.Single(Warnings));
        }
        finally
        {
            // The bound is static and would otherwise carry over into later tests.
            PlatformAssets.maxPictureSide = PlatformAssets.DefaultMaxPictureSide;
        }
    }
}

/// <summary>
/// Works on the real assets folder instead of fixtures, so a damaged or missing shipped file fails
/// here.
/// </summary>
public sealed class ShippedAssetTests : Platform.Tests.Core.RuntimeTest
{
    public sealed class AppSettings
    {
        public bool isHotFix;
        public bool isDLL;
        public bool isDebug;
    }

    [Fact]
    public void The_shipped_settings_and_sounds_load_from_the_folder_next_to_the_program()
    {
        PlatformAssets.Initialize();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), PlatformAssets.root);

        var settings = PlatformAssets.Load<AppSettings>("Config/AppSettings")!;
        Assert.False(settings.isDLL);

        var click = PlatformAssets.Load<AudioClip>("Audio/click")!;
        Assert.Equal(("wav", 1, 44100), (click.format, click.channels, click.frequency));
        // The file has 4454 bytes; less the 44-byte WAV header and at two bytes per mono sample
        // that makes 2205 samples, or 0.05 seconds.
        Assert.Equal((4454 - 44) / 2, click.samples);
    }

    [Fact]
    public void Every_shipped_picture_and_sound_reads()
    {
        PlatformAssets.Initialize();
        int pictures = 0, sounds = 0;
        foreach (var e in PlatformAssets.catalog.entries)
        {
            if (e.type == AssetType.Sprite)
            {
                var s = PlatformAssets.Load<Sprite>(e.address);
                // The pattern also fails on null, so a picture that did not load is reported by
                // its file name.
                Assert.True(s is { width: > 0, height: > 0 }, e.file);
                // Each asset is released before the next one loads, so the whole set is never held
                // at once.
                PlatformAssets.Release(s);
                pictures++;
            }
            else if (e.type == AssetType.Audio)
            {
                var c = PlatformAssets.Load<AudioClip>(e.address);
                Assert.True(c is { channels: > 0, frequency: > 0, samples: > 0 }, e.file);
                PlatformAssets.Release(c);
                sounds++;
            }
        }
        // Without this an empty catalogue would pass, as the loop would have nothing to check.
        Assert.True(sounds > 0 && pictures > 0);
        Assert.Empty(log.Of(LogLevel.Error));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

}

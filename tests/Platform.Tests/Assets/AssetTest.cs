using PlatformAssets = Platform.Assets.Assets;
using Platform.Assets;
using Platform.Core;
using Platform.Tests.Core;

namespace Platform.Tests.Assets;

/// <summary>Base of asset tests: a fresh world, and the asset layer pointed at a temporary folder.</summary>
public abstract class AssetTest : RuntimeTest
{
    protected readonly TempAssets files;

    protected AssetTest(params (string path, object content)[] content)
    {
        files = new TempAssets(content);
        PlatformAssets.Initialize(files.root);
    }

    public override void Dispose()
    {
        PlatformAssets.Initialize();
        files.Dispose();
        base.Dispose();
    }

    protected IEnumerable<string> Warnings => log.Of(LogLevel.Warning).Select(e => e.message);
    protected IEnumerable<string> Errors => log.Of(LogLevel.Error).Select(e => e.message);

    /// <summary>Steps frames until the handle is done (the pool thread may need a moment); returns the frames stepped.</summary>
    protected static int StepUntilDone(AssetHandle h)
    {
        for (int frames = 1; frames < 5000; frames++)
        {
            PlatformRuntime.Step(1f / 60f);
            if (h.IsDone) return frames;
            Thread.Sleep(1);
        }
        throw new Xunit.Sdk.XunitException($"{h} never completed");
    }
}

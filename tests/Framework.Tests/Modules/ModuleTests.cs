/*
 * Loads and unloads small test modules through the module manager, edits the module table, and
 * checks how loaders report progress. The modules and the gated loader append a line to one static
 * list as they are called, so a test can compare a whole call order with an expected array. A
 * static flag holds the gated loader back, which keeps a module in its loading state for as long
 * as a test needs. Both statics outlive a test, so the manager tests reset them in their
 * constructor, after the base class has started the engine.
 */
using System.Collections;
using Framework.Core;
using Framework.Tests.Fixtures.Views;
using Game.Framework;
using Game.Framework.UI;
using Platform.Core;

namespace Framework.Tests.Modules;

/// <summary>What the test modules and loaders did, in order.</summary>
public static class Journal
{
    public static readonly List<string> calls = new();
    /// <summary>
    /// While this is false, a running GateLoader yields frame after frame; once true, the loader
    /// finishes the next time it is resumed.
    /// </summary>
    public static bool releaseLoader = true;
}

public sealed class GateLoader : ModuleLoader
{
    private readonly string m_name;

    public GateLoader(string name) => m_name = name;

    /// <summary>
    /// With the flag already true, both lines are written without a yield between them. Otherwise
    /// the second line waits for the first resume after the flag is set.
    /// </summary>
    public override IEnumerator Load()
    {
        Journal.calls.Add(m_name + " loader Load");
        while (!Journal.releaseLoader) yield return null;
        Journal.calls.Add(m_name + " loader done");
    }

    public override void UnLoad() => Journal.calls.Add(m_name + " loader UnLoad");
}

public abstract class JournalModule : BaseModule
{
    private readonly GateLoader? m_Loader;

    /// <summary>
    /// GetType() gives the concrete class even inside this base constructor, so the loader of
    /// ModuleA writes "ModuleA loader Load".
    /// </summary>
    protected JournalModule(bool withLoader) => m_Loader = withLoader ? new GateLoader(GetType().Name) : null;

    /// <summary>
    /// Null when the module was built without a loader; the load of such a module goes from OnInit
    /// to OnLoad with no loader lines between.
    /// </summary>
    public override ModuleLoader? GetLoader() => m_Loader;

    /// <summary>
    /// The name is recorded because it is still empty at this point: the expected lines have
    /// name='' here and the table's name in OnLoad.
    /// </summary>
    protected override void OnInit() => Journal.calls.Add(GetType().Name + " OnInit name='" + moduleName + "'");

    /// <summary>
    /// "-" stands for a missing bundle as well as for a bundle whose string is null.
    /// </summary>
    protected override void OnLoad(Bundle? bundle) =>
        Journal.calls.Add(GetType().Name + " OnLoad " + (bundle?.stringValue ?? "-") + " name='" + moduleName + "'");

    protected override void OnUnload(Bundle? bundle) => Journal.calls.Add(GetType().Name + " OnUnload");
}

public sealed class ModuleA : JournalModule { public ModuleA() : base(true) { } }

public sealed class ModuleB : JournalModule { public ModuleB() : base(false) { } }

public sealed class ModuleKeep : JournalModule { public ModuleKeep() : base(false) { } }

/// <summary>
/// The base constructor completes and then this one throws, so the object is never created and no
/// hook writes to the journal.
/// </summary>
public sealed class FailingModule : JournalModule
{
    public FailingModule() : base(false) => throw new InvalidOperationException("no module today");
}

public class ModuleManagerTests : ViewTest
{
    /// <summary>
    /// Besides the plain rows, the table holds a persistent module, a second "A" of another type
    /// that must lose to the first, a class whose constructor throws, and a type that is not a
    /// module.
    /// </summary>
    private static readonly ModuleInfo[] Table =
    {
        new("A", typeof(ModuleA)),
        new("B", typeof(ModuleB)),
        new("Keep", typeof(ModuleKeep), persistent: true),
        new("A", typeof(ModuleB)),
        new("Broken", typeof(FailingModule)),
        new("NoClass", typeof(string)),
    };

    /// <summary>
    /// The manager reads the table when it is created, so the table has to be set before a test
    /// first touches the manager. The base class's Dispose clears it again.
    /// </summary>
    public ModuleManagerTests()
    {
        Journal.calls.Clear();
        Journal.releaseLoader = true;
        ModuleConfigManager.SetModuleConfig(Table);
    }

    private static ModuleManager modules => ModuleManager.instance;

    /// <summary>
    /// A load runs over several frames, so this steps the host until the manager reports the module
    /// as loaded; a load that fails would end in the wait's timeout.
    /// </summary>
    private void LoadAndWait(string name, Bundle? bundle = null)
    {
        modules.LoadModule(name, bundle);
        WaitFor(() => modules.IsModuleLoad(name), name + " loaded");
    }

    [Fact]
    public void ALoadRunsInitLoaderAndHookInOrderAndTheFirstRowOfANameWins()
    {
        modules.LoadModule("A", new Bundle { stringValue = "go" });
        // The table is read when the manager is created.
        Assert.Single(Lines(LogLevel.Error), "module ：A is defined multiple times.");
        WaitFor(() => modules.IsModuleLoad("A"), "A loaded");

        Assert.Equal(new[]
        {
            "ModuleA OnInit name=''",
            "ModuleA loader Load",
            "ModuleA loader done",
            "ModuleA OnLoad go name='A'",
        }, Journal.calls);
        Assert.Contains("load module: A", AllLines);
        // The duplicate row maps "A" to ModuleB, so the type shows which row was used.
        Assert.IsType<ModuleA>(modules.GetModule("A"));
        Assert.Equal("A", modules.GetModule("A")!.moduleInfo!.name);
    }

    [Fact]
    public void LoadingAModuleThatIsLoadingLogsAndDoesNothingElse()
    {
        Journal.releaseLoader = false;
        modules.LoadModule("A", null);
        // Three frames with the gate closed leave the loader inside its loop. The manager already
        // returns the module object, though it does not yet count as loaded.
        host.Step(3);
        var loading = modules.GetModule("A");

        modules.LoadModule("A", null);
        Assert.Contains("module : A is loaded.", Lines(LogLevel.Error));
        Assert.Same(loading, modules.GetModule("A"));
        // A second load request must not create another module, which would have added a second
        // OnInit line.
        Assert.Single(Journal.calls, c => c.EndsWith("OnInit name=''"));

        modules.UnloadModule("A", null);
        Assert.Contains("module : A is loading, can not unload.", Lines(LogLevel.Error));

        // Another module's load leaves the loading one in place.
        LoadAndWait("B");
        Assert.Same(loading, modules.GetModule("A"));

        Journal.releaseLoader = true;
        WaitFor(() => modules.IsModuleLoad("A"), "A loaded");
        // The same message is logged for a module that is loading and for one that has loaded,
        // hence two such lines by now.
        modules.LoadModule("A", null);
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l == "module : A is loaded."));
    }

    [Fact]
    public void ALoadUnloadsTheOtherModulesThatAreNotPersistent()
    {
        LoadAndWait("Keep");
        LoadAndWait("A");
        Journal.calls.Clear();

        // The new module is created and initialised before the old one is unloaded, and its OnLoad
        // runs after the old module's hook and loader have both finished unloading.
        LoadAndWait("B");

        Assert.Equal(new[]
        {
            "ModuleB OnInit name=''",
            "ModuleA OnUnload",
            "ModuleA loader UnLoad",
            "ModuleB OnLoad - name='B'",
        }, Journal.calls);
        Assert.Contains("unload module: A", AllLines);
        Assert.Null(modules.GetModule("A"));
        Assert.True(modules.IsModuleLoad("Keep"));
        Assert.True(modules.IsModuleLoad("B"));
    }

    /// <summary>
    /// A throwing constructor and a type that is not a module end in the same "is not exist"
    /// message, while a name without a row gets its own.
    /// </summary>
    [Fact]
    public void FailuresAreLoggedAndNothingIsThrown()
    {
        modules.LoadModule("Nowhere", null);
        modules.LoadModule("Broken", null);
        modules.LoadModule("NoClass", null);
        modules.UnloadModule("B", null);
        host.Step(3);

        Assert.Contains("module : Nowhere is not in the config.", Lines(LogLevel.Error));
        Assert.Contains("module : Broken is not exist.", Lines(LogLevel.Error));
        Assert.Contains("module : NoClass is not exist.", Lines(LogLevel.Error));
        Assert.Contains("module : B is not loaded.", Lines(LogLevel.Error));
        Assert.Null(modules.GetModule("Broken"));
    }

    [Fact]
    public void AModuleObjectIsUsedOnce()
    {
        LoadAndWait("B");
        var first = modules.GetModule("B");
        modules.UnloadModule("B", null);
        Assert.False(modules.IsModuleLoad("B"));

        LoadAndWait("B");
        // Unloading gives the object up, so state kept in a module's fields does not survive into
        // the next load.
        Assert.NotSame(first, modules.GetModule("B"));
    }
}

public class ModuleConfigManagerTests : ViewTest
{
    public ModuleConfigManagerTests() => ModuleConfigManager.SetModuleConfig(new[]
    {
        new ModuleInfo("A", typeof(ModuleA)),
        new ModuleInfo("B", typeof(ModuleB)),
    });

    [Fact]
    public void RowsCanBeChangedAtRunTimeAndReloadBringsBackTheStaticTable()
    {
        // The instance takes its rows from the static table set in the constructor; the edits
        // below stay in the instance, which is why Reload can undo them.
        var config = new ModuleConfigManager();
        var replacement = new ModuleInfo("A", typeof(ModuleB), persistent: true);

        // SetModuleInfo replaces the row of a known name. An unknown name, an empty name and null
        // are refused with false, and "C" is not added by it.
        Assert.True(config.SetModuleInfo(replacement));
        Assert.False(config.SetModuleInfo(new ModuleInfo("C", typeof(ModuleB))));
        Assert.False(config.SetModuleInfo(new ModuleInfo("", typeof(ModuleB))));
        Assert.False(config.SetModuleInfo(null));
        Assert.Same(replacement, config.GetModuleInfo("A"));
        // Replacing a row changes the lookup by name but not the list, which still holds the
        // earlier "A" row. Adding and removing, below, change both.
        Assert.NotSame(replacement, config.GetModuleList()[0]);

        Assert.True(config.AddModule(new ModuleInfo("C", typeof(ModuleKeep))));
        Assert.False(config.AddModule(new ModuleInfo("C", typeof(ModuleKeep))));
        Assert.False(config.AddModule(new ModuleInfo("", typeof(ModuleKeep))));
        Assert.Equal(new[] { "A", "B", "C" }, config.GetModuleList().Select(m => m.name));

        Assert.True(config.RemoveModule("B"));
        Assert.False(config.RemoveModule("B"));
        Assert.Equal(new[] { "A", "C" }, config.GetModuleList().Select(m => m.name));
        Assert.Null(config.GetModuleInfo("B"));

        config.Reload();
        // Keys are sorted because a dictionary promises no order.
        Assert.Equal(new[] { "A", "B" }, config.GetModuleDict().Keys.OrderBy(k => k));
        Assert.Null(config.GetModuleInfo("C"));
        Assert.Equal(typeof(ModuleA), config.GetModuleInfo("A")!.type);
    }
}

public sealed class ProgressLoader : ModuleLoader
{
    public override IEnumerator Load() { yield break; }

    public override void UnLoad() { }
}

public sealed class Part : WeightSubLoader
{
    public override IEnumerator Load() { yield break; }
}

public class LoaderTests : ViewTest
{
    [Fact]
    public void TheLoadingViewIsShownForTheLoadAndReceivesTheProgress()
    {
        ui.LoadView("LoadingView");
        var view = ui.GetView<TestLoadingView>("LoadingView")!;
        var loader = new ProgressLoader();

        loader.progress = 0.5f;
        // No loading view has been set yet, so this 0.5 reaches nobody and is missing from the
        // list compared at the end.
        Assert.Empty(view.progress);

        ModuleLoader.SetLoadingView(view);
        loader.StartLoad();
        Assert.True(ui.IsViewActive("LoadingView"));
        loader.progress = 0.25f;
        Assert.Equal(0.25f, loader.progress);

        float ticked = 0.5f;
        // The delegate is polled once per frame: the first step reports 0.5 and the second 0.75.
        // The 1 set after the stop is not read.
        loader.StartTickProgress(() => ticked);
        host.Step();
        ticked = 0.75f;
        host.Step();
        loader.StopTickProgress();
        ticked = 1f;
        host.Step();
        loader.EndLoad();

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, view.progress);
        Assert.False(ui.IsViewActive("LoadingView"));
        // The loading view is held statically, so it is cleared to keep this test's view from
        // being used by a later loader.
        ModuleLoader.SetLoadingView(null);
    }

    [Fact]
    public void AWeightedLoaderCountsEachPartByItsWeight()
    {
        var loader = new WeightLoader();
        var light = new Part { weight = 1f };
        var heavy = new Part { weight = 3f };
        var reported = new List<float>();
        loader.onProgressChange += reported.Add;
        loader.AddSubLoader(light);
        loader.AddSubLoader(heavy);

        light.progress = 1f;
        heavy.progress = 0.5f;
        // The total is the weighted sum over the sum of weights: 1 * 1 / 4 = 0.25, then (1 * 1 + 3
        // * 0.5) / 4 = 0.625. Adding the parts reports nothing, or the list would be longer.
        Assert.Equal(new[] { 0.25f, 0.625f }, reported);
        Assert.Equal(0.625f, loader.progress, 5);

        // Being done follows the parts' isDone flags; light has reached full progress but has not
        // been marked done.
        Assert.False(loader.IsDone());
        light.isDone = heavy.isDone = true;
        Assert.True(loader.IsDone());
    }
}

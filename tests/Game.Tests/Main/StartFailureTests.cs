using Framework.Core;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.Main;

/// <summary>A table view that does not load stops the start with one sentence on screen instead of a black window.</summary>
public class StartFailureTests : MainTest
{
    [Fact]
    public void A_damaged_table_view_is_named_on_a_page_above_everything_and_the_game_goes_no_further()
    {
        File.WriteAllText(Path.Combine(Assets.root, "Prefab/View/GameView.json"), "{ \"name\": \"GameView\", \"rect\": ");
        StartGame();
        host.Step(5);

        Assert.StartsWith("Solitaire cannot start: Prefab/View/GameView.json could not be loaded (not valid JSON", StartFailure.message);
        Assert.Contains(StartFailure.message, Lines(LogLevel.Error));
        var page = SceneObject.Find(FatalScreen.ObjectName)!;
        Assert.True(page.activeInHierarchy);
        Assert.Equal(StartFailure.message, page.transform.Find(FatalScreen.MessagePath)!.sceneObject.GetComponent<Text>()!.text);
        Assert.False(ui.IsViewActive("GameView"));
    }
}

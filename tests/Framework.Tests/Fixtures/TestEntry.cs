using Platform.Core;

namespace Game;

/// <summary>
/// The entry type the bootstrap looks for, living in the test assembly: the framework tests point
/// <c>Engine.ownAssembly</c> here, so start-up reaches a harmless entry point.
/// </summary>
public sealed class GameEngine
{
    public const string StartLine = "test entry Start.";

    public static int starts;

    public void Start()
    {
        starts++;
        Log.Info(StartLine);
    }
}

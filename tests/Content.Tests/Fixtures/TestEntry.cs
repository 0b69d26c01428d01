namespace Game;

/// <summary>The entry type start-up looks for; the content tests need start-up to run, not a game.</summary>
public sealed class GameEngine
{
    public void Start() { }
}

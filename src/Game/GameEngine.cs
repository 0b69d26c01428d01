namespace Game;

/// <summary>The game's entry point; the bootstrap finds it by name and calls <see cref="Start"/>.</summary>
public sealed class GameEngine
{
    public void Start() => GameManager.instance.StartGame();
}

namespace Game;

/// <summary>The entry type start-up looks for; the native tests point the bootstrap at this harmless one.</summary>
public sealed class GameEngine
{
    public void Start() { }
}

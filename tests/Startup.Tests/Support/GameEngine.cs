namespace Game;

/// <summary>The entry type start-up looks for; here it counts the starts and runs what the test asks for.</summary>
public sealed class GameEngine
{
    public static int starts;
    public static Action? onStart;

    public void Start()
    {
        starts++;
        onStart?.Invoke();
    }
}

using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The camera that shows the canvases. World space is screen space, so it transforms nothing;
/// it exists so scenes can name it and conversions can accept it.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic { get; set; } = true;

    public float orthographicSize { get; set; } = 5f;

    public Color backgroundColor { get; set; } = Color.black;
}

using Game.Framework.Pool;
using Platform.Core;
using Platform.UI;

namespace Solitaire.Toast;

/// <summary>One toast on screen: a label and the opacity it fades out with.</summary>
public sealed class ToastItem : PoolObject
{
    private Text? _label;

    public CanvasGroup canvasGroup { get; private set; } = null!;

    public Text? label => _label;

    protected override void OnInit()
    {
        _label = transform.Find("Text")?.sceneObject.GetComponent<Text>();
        if (_label == null) Log.Warning("ToastItem: {0} has no Text label", sceneObject.name);
        // The fade needs an opacity control; an asset without one gets it here.
        canvasGroup = sceneObject.GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
    }

    public void SetText(string value)
    {
        if (_label != null) _label.text = value;
    }
}

using Platform.Core;
using Platform.Input;
using Platform.Scene;

namespace Framework.Core.UI;

/// <summary>A notification carrying a clip path.</summary>
public delegate void OnAudioPlayEvent(string path);

/// <summary>
/// The click sound of a tappable element. When the element is created it announces its clip (its own path, or
/// the common click) so that the clip gets loaded; each tap asks for the clip to be played. The framework's
/// game manager routes both notifications to the audio manager.
/// </summary>
public sealed class UIAudioClipPlayer : Behaviour, IPointerClickHandler
{
    /// <summary>The clip played on a tap; set in the view asset. Empty means the common click.</summary>
    [SerializeField]
    private string m_ClipPath = "";

    static UIAudioClipPlayer()
    {
        // Subscribers belong to a world; a reset drops them together with the objects.
        PlatformRuntime.Resetting += ResetStatics;
    }

    /// <summary>The default click clip of every element without a path of its own.</summary>
    public static string commonClickPath = "";

    /// <summary>Sent on every tap with the element's clip path.</summary>
    public static OnAudioPlayEvent? onAudioPlayEvent;

    /// <summary>Sent once per created element with its clip path (the same path may come many times).</summary>
    public static OnAudioPlayEvent? onAudioLoadEvent;

    public string clipPath
    {
        get => m_ClipPath;
        set => m_ClipPath = value ?? "";
    }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(m_ClipPath)) m_ClipPath = commonClickPath ?? "";
        if (m_ClipPath.Length > 0) onAudioLoadEvent?.Invoke(m_ClipPath);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || m_ClipPath.Length == 0) return;
        onAudioPlayEvent?.Invoke(m_ClipPath);
    }

    private static void ResetStatics()
    {
        commonClickPath = "";
        onAudioPlayEvent = null;
        onAudioLoadEvent = null;
    }
}

using Content.Localisation;
using Game.Widgets;
using Platform.Scene;
using Platform.UI;

namespace Solitaire.Speech;

/// <summary>
/// Speaks the control that takes the keyboard focus in a dialog: its label, and for a switch whether it is on.
/// The dialogs' focus hands each newly focused element to <see cref="OnFocusChanged"/>; this type knows nothing
/// of how focus moves, only how a control is read.
/// </summary>
public static class DialogFocusSpeech
{
    public static void OnFocusChanged(RectTransform? focused)
    {
        var text = Describe(focused);
        if (text != null) ReadAloud.Say(text);
    }

    /// <summary>What is said for a focused control: its first shown text, with "on" or "off" for a switch; null when it shows no text.</summary>
    public static string? Describe(RectTransform? focused)
    {
        if (focused == null) return null;
        string? label = FirstText(focused);
        var toggle = focused.sceneObject.GetComponent<UIToggle>();
        if (toggle == null || toggle.group != null) return label;
        label ??= "";
        return string.Format(toggle.isOn ? I18n.GetValue("{0}: on") : I18n.GetValue("{0}: off"), label);
    }

    // Depth first, shown elements only, so a switch row gives its caption and a button its face's words.
    private static string? FirstText(RectTransform element)
    {
        if (!element.sceneObject.activeInHierarchy) return null;
        var text = element.sceneObject.GetComponent<Text>();
        if (text != null && !string.IsNullOrWhiteSpace(text.text)) return text.text.Replace('\n', ' ');
        for (int i = 0; i < element.childCount; i++)
        {
            var found = FirstText(element.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }
}

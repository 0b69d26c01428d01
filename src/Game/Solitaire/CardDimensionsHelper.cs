namespace Solitaire.Game;

/// <summary>The card size and the two vertical steps of the tableau (after a face-down and after a face-up card).</summary>
public class CardDimensionsHelper
{
    /// <summary>Step after a face-down tableau card; the layout sets it from the canvas height.</summary>
    public static float CONTENT_CARD_DIVIDER = 45f;

    /// <summary>Step after a face-up tableau card.</summary>
    public static float CONTENT_CARD_SHOW_DIVIDER = 45f;

    public float cardWidth { get; private set; }

    public float cardHeight { get; private set; }

    public void Init(Card card)
    {
        var rect = card.transform.rect;
        cardWidth = rect.width;
        cardHeight = rect.height;
    }
}

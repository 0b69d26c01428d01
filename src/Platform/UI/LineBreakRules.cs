namespace Platform.UI;

/// <summary>
/// Where Chinese and Japanese text may not break although it has no spaces: a line never starts with a closing
/// mark (，。、！？ and the like) nor ends with an opening one (（「“ and the like). Measuring and drawing both
/// follow it, so their lines agree.
/// </summary>
public static class LineBreakRules
{
    private const string Closing = "，。、；：！？）」』】》〉〕”’…·％,.;:!?)]}%";
    private const string Opening = "（「『【《〈〔“‘([{";

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/> (code points).</summary>
    public static bool MayBreakBetween(int before, int after) =>
        !(after <= char.MaxValue && Closing.Contains((char)after)) && !(before <= char.MaxValue && Opening.Contains((char)before));
}

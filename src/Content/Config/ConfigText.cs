namespace Content.Config;

/// <summary>Text forms used by the records' <c>ToString</c>.</summary>
public static class ConfigText
{
    /// <summary>An integer array as "[1,2,3]".</summary>
    public static string Of(int[] values) => "[" + string.Join(",", values) + "]";
}

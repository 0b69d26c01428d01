using System.Globalization;
using System.Text;

namespace Content.Localisation;

/// <summary>
/// Dates in the language shown. The pattern is a key whose text is the language's own date pattern ("ddd d MMM
/// yyyy" is "yyyy年M月d日 周ddd" in Chinese), and the names of months and weekdays are keys too, by their English
/// names ("December", "Dec", "Monday", "Mon"); everything else is formatted without regard to the system's culture.
/// </summary>
public static class I18nDate
{
    /// <summary>Every month and weekday name a pattern may look up.</summary>
    public static IEnumerable<string> NameKeys
    {
        get
        {
            var invariant = CultureInfo.InvariantCulture.DateTimeFormat;
            return invariant.MonthNames.Concat(invariant.AbbreviatedMonthNames).Concat(invariant.DayNames)
                .Concat(invariant.AbbreviatedDayNames).Where(n => n.Length > 0);
        }
    }

    public static string Format(DateTime date, string patternKey) => Expand(date, I18n.GetValue(patternKey));

    /// <summary>
    /// Formats with a pattern in which runs of three or more "M" or "d" (outside quotes) stand for the looked-up
    /// names of the month or the weekday.
    /// </summary>
    public static string Expand(DateTime date, string pattern)
    {
        var result = new StringBuilder();
        for (int i = 0; i < pattern.Length;)
        {
            char c = pattern[i];
            if (c is '\'' or '"')
            {
                int end = pattern.IndexOf(c, i + 1);
                end = end < 0 ? pattern.Length : end + 1;
                result.Append(pattern, i, end - i);
                i = end;
                continue;
            }
            if (c == '\\' && i + 1 < pattern.Length)
            {
                result.Append(pattern, i, 2);
                i += 2;
                continue;
            }
            int run = 1;
            while (i + run < pattern.Length && pattern[i + run] == c) run++;
            if (c is 'M' or 'd' && run >= 3)
            {
                string name = date.ToString(run >= 4 ? new string(c, 4) : new string(c, 3), CultureInfo.InvariantCulture);
                result.Append('\'').Append(I18n.GetValue(name).Replace("'", "\\'")).Append('\'');
            }
            else result.Append(pattern, i, run);
            i += run;
        }
        // A pattern of a single specifier letter would mean a standard format; "%" makes it the custom one.
        string custom = result.ToString();
        if (custom.Length == 1) custom = "%" + custom;
        return custom.Length == 0 ? "" : date.ToString(custom, CultureInfo.InvariantCulture);
    }
}

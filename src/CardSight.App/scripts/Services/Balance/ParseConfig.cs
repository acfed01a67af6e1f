/*
 * Converts cell text to numbers in the invariant culture, giving zero instead of throwing when the
 * text does not parse.
 */
using System.Globalization;

namespace CardSight.App;

/// <summary>Reading balance-table cells, which spreadsheets write with either decimal separator.</summary>
public static class ParseConfig
{
    /// <summary>
    /// Text with a decimal part, such as "3.5", gives 0, as does a number beyond the int range.
    /// </summary>
    public static int ParseInt(string data) =>
        int.TryParse(data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static float ParseFloat(string data)
    {
        if (string.IsNullOrWhiteSpace(data)) return 0f;
        var text = data.Trim().Replace(',', '.');
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }

    public static string GetSaveString(List<List<string>> data) => BalanceManager.GetSaveString(data);
}

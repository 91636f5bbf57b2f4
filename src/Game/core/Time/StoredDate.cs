using System.Globalization;

namespace Threematch;

/// <summary>
/// Date-times kept in the store: written in the culture-invariant round-trip form, so a change of the system's
/// locale between runs can never swap day and month. Read in that form first; stores written before hold the
/// culture's general form, which is read as a fallback.
/// </summary>
public static class StoredDate
{
    public static string Write(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The date-time of the text as UTC, or false when it is in neither form.</summary>
    public static bool TryReadUtc(string text, out DateTime value)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            value = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out value);
    }

    /// <summary>The date-time of the text as local time, or false when it is in neither form.</summary>
    public static bool TryReadLocal(string text, out DateTime value)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            if (value.Kind == DateTimeKind.Utc) value = value.ToLocalTime();
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out value);
    }
}

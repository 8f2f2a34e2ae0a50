using System.Globalization;

namespace Kickstand.Game.Menus;

/// <summary>
/// The saved moment of a daily collection: the instant as 100-nanosecond ticks since 0001-01-01 in universal
/// time, with the top bit set to mark it as a local time (so the number is negative), written as decimal text.
/// Read back, the mark is cleared and the result is turned into the local date and time of that instant.
/// </summary>
public static class DailyStamp
{
    const ulong LocalMark = 0x8000_0000_0000_0000UL;

    public static string Encode(DateTimeOffset moment) =>
        unchecked((long)((ulong)moment.UtcTicks | LocalMark)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local date and time (wall clock in <paramref name="zone"/>) of a stamp; false when it is not one.</summary>
    public static bool TryDecode(string text, TimeZoneInfo zone, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        long ticks = unchecked((long)((ulong)value & ~LocalMark));
        if (ticks > DateTime.MaxValue.Ticks) return false;
        try { local = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), zone); }
        catch (ArgumentException) { return false; } // at the very ends of the calendar
        return true;
    }
}

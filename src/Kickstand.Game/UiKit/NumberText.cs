using System.Globalization;

namespace Kickstand.Game.UiKit;

/// <summary>
/// Decimal text of a whole number that is made again only when the number changes, for labels that are
/// refreshed every frame (the cash, the level clock).
/// </summary>
public sealed class NumberText
{
    int last = int.MinValue;
    string text = "";

    // The numbers a ride counts through (its clock, a little past zero) are made once, so counting makes no garbage.
    const int SmallFrom = -120, SmallTo = 1000;
    static readonly string[] Small = MakeSmall();

    static string[] MakeSmall()
    {
        var s = new string[SmallTo - SmallFrom + 1];
        for (int i = 0; i < s.Length; i++) s[i] = (SmallFrom + i).ToString(CultureInfo.InvariantCulture);
        return s;
    }

    public string Of(int value)
    {
        if (value != last || text.Length == 0)
        {
            last = value;
            text = value >= SmallFrom && value <= SmallTo ? Small[value - SmallFrom] : value.ToString(CultureInfo.InvariantCulture);
        }
        return text;
    }
}

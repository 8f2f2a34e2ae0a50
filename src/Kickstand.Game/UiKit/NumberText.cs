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

    public string Of(int value)
    {
        if (value != last || text.Length == 0) { last = value; text = value.ToString(CultureInfo.InvariantCulture); }
        return text;
    }
}

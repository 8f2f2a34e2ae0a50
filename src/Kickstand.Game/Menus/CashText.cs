namespace Kickstand.Game.Menus;

/// <summary>Decimal text of a cash value without allocating when it has not changed (labels refresh every frame).</summary>
public static class CashText
{
    static int last = int.MinValue;
    static string lastText = "";

    public static string Of(int value)
    {
        if (value != last) { last = value; lastText = value.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        return lastText;
    }
}

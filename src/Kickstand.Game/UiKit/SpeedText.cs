using System.Globalization;

namespace Kickstand.Game.UiKit;

/// <summary>"N km/h" for every speed a vehicle reaches, made once: a speed readout makes no garbage as it changes.</summary>
public static class SpeedText
{
    const int Made = 400;
    static readonly string[] Texts = Make();

    static string[] Make()
    {
        var s = new string[Made];
        for (int i = 0; i < Made; i++) s[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        return s;
    }

    public static string Kmh(int kmh) => kmh is >= 0 and < Made ? Texts[kmh] : kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
}

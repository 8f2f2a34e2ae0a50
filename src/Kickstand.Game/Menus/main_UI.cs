using Kickstand.Game.State;

namespace Kickstand.Game.Menus;

/// <summary>Controller of the main menu: panels, labels, volumes, controls and links.</summary>
public sealed class main_UI : Component
{
    public UiText? text;
    public GameObject? cash_text;
    public int i_cash;
    UiText? cashLabel;

    public override void Start()
    {
        cashLabel = cash_text?.GetComponent<UiText>();
        i_cash = PlayerPrefs.GetInt(Keys.TotalCash);
        ShowCash();
    }

    public override void Update()
    {
        i_cash = PlayerPrefs.GetInt(Keys.TotalCash);
        ShowCash();
    }

    void ShowCash()
    {
        if (cashLabel != null) cashLabel.text = CashText.Of(i_cash);
    }
}

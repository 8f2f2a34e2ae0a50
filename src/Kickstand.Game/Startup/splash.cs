using Kickstand.Game.State;

namespace Kickstand.Game.Startup;

/// <summary>A simpler start-up: shows the loading panel and loads "main_menu" after 2 s.</summary>
public sealed class splash : Component
{
    public const float Delay = 2f;
    public GameObject loading = null!;

    public override void Start()
    {
        loading.SetActive(true);
        Invoke(nameof(func1), Delay);
    }

    public void func1() => SceneManager.LoadScene(SceneNames.SimpleMainMenu);
}

using Kickstand.Game.State;

namespace Kickstand.Game.Traffic;

/// <summary>A trigger that ends the level when something tagged "Flesh" enters it.</summary>
public class soldier_enter : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Flesh)) SceneManager.LoadScene(SceneNames.LevelEnd);
    }
}

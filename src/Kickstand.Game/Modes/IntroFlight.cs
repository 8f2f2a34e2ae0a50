using Kickstand.Game.Modes.City;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.State;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Modes;

/// <summary>
/// The camera flight a mode's intro scene plays over its world: the rig and its interface first, then the flight,
/// the Skip button and the end object whose component loads the mode's play scene.
/// </summary>
public static class IntroFlight
{
    /// <summary>The rig ("cutscene") with its camera, seeing as far as the sky's fog, and the interface on it.</summary>
    public static (GameObject Rig, Transform Camera, GameObject Ui) Begin(LevelSky sky)
    {
        var rig = new GameObject("cutscene");
        var camGo = new GameObject("Main Camera", rig.transform) { tag = Tags.MainCamera };
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = sky.FogEnd + 60f; c.cullingMask = ~(1 << Layers.MapOnly); });
        var ui = UiFactory.Canvas("cutscene ui", 5);
        ui.transform.SetParent(rig.transform, false);
        return (rig, camGo.transform, ui);
    }

    /// <summary>
    /// Flies the camera along <paramref name="path"/> looking at <paramref name="look"/>; at its end or on Skip the
    /// intro ends and "cutsceneend" shows, whose <typeparamref name="TEnd"/> loads the next scene.
    /// </summary>
    public static void Fly<TEnd>((GameObject Rig, Transform Camera, GameObject Ui) intro, Vector3[] path, Vector3[] look, float seconds)
        where TEnd : Component, new()
    {
        var end = new GameObject("cutsceneend");
        end.SetActive(false);
        end.AddComponent<TEnd>();

        var director = new GameObject("cutscene director");
        var disable = director.AddComponent<DisableCutScene>(d => { d.ui = end; d.cutScene = intro.Rig; });
        UiFactory.Button(intro.Ui.transform, "DisableCam", "Skip", new Vector2(1, 1), new Vector2(180, 70), new Vector2(-30, -30), disable.DisableCam, Theme.Neutral, UiIcon.ArrowRight);
        var flight = intro.Rig.AddComponent<CityFlyover>(f =>
        {
            f.cameraRig = intro.Camera; f.path = path; f.look = look; f.duration = seconds; f.onFinished = disable.DisableCam;
        });
        // The load frame is drawn too: from the flight's first point, not from the middle of the ground.
        flight.PlaceAt(0f);
    }
}

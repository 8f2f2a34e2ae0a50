/*
 * Registers a developer scene under a fixed name and fills it when that scene is loaded. The
 * registered callback first runs Build, which resets the global render settings, then makes the
 * light, cameras, meshes and interface through small helpers. Build hands back the main camera,
 * which the callback passes on to Crowd only when a crowd count was given. After that the scene
 * runs by itself: two private components turn one mesh and rewrite another's vertices on each
 * update.
 */
using System.Numerics;
using Kickstand.Engine;
using Kickstand.Engine.Core;
using Kickstand.Engine.Math;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;
using Kickstand.Game.Traffic;
using Kickstand.Game.UiKit;
using Color = Kickstand.Engine.Rendering.Color;

namespace Kickstand.Desktop.DevTools;

/// <summary>
/// A developer scene for checking the renderer by eye and measuring it (<c>--render-test [N]</c>): a red box to
/// the right (+X) and a blue box ahead (+Z) of the camera, lit and fogged meshes, repeated meshes (instanced),
/// see-through and glowing meshes, a mesh that changes every frame, a minimap, and every interface widget and icon.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";

    /// <param name="crowd">With a value (0 too, for the run to compare with): the camera looks down on that many
    /// walkers and traffic vehicles (see <see cref="Crowd"/>).</param>
    public static void Register(int extraMeshes, int? crowd = null) => SceneManager.Register(Name, -1, s =>
    {
        // Build has to come first, as Crowd moves the camera it returns. A crowd of 0 still moves
        // that camera, so the empty run has the same view as the one it is compared with; null
        // leaves the camera where Build put it.
        var cam = Build(extraMeshes);
        if (crowd is { } n) Crowd(cam.transform, n);
    });

    /// <summary>
    /// <paramref name="count"/> of the city's walkers and traffic vehicles, one after the other, standing in rows that
    /// the main camera looks down on, every one in its view and within its draw distance: what drawing each costs is
    /// the difference against a run with none, divided by the count.
    /// </summary>
    static void Crowd(Transform cam, int count)
    {
        cam.position = new Vector3(0f, 32f, -5f);
        cam.LookAt(new Vector3(0f, 0f, 32f));
        // The fixed seed gives the same headings and looks on each run, so two runs stay
        // comparable. Walkers alone draw from it, heading first and look second; another draw in
        // between would change all later walkers.
        var rng = new Random(7);
        var root = new GameObject("Crowd");
        var kinds = new[] { TrafficVehicles.Car, TrafficVehicles.Van, TrafficVehicles.Taxi, TrafficVehicles.Bus };
        const int PerRow = 30;
        for (int i = 0; i < count; i++)
        {
            // Columns 0 to 29 are centred on x = 0, from -34.8 to 34.8, and rows go away from z =
            // 10 in steps of 4. Item 31 is row 1, column 1: x = (1 - 14.5) * 2.4 = -32.4, z = 14.
            int row = i / PerRow, col = i % PerRow;
            var at = new Vector3((col - (PerRow - 1) / 2f) * 2.4f, 0f, 10f + row * 4f);
            // Vehicles get the odd numbers, so the kind is picked by i / 2: items 1, 3, 5, 7 give
            // car, van, taxi, bus. Picking by i itself would reach only the van and the bus.
            if (i % 2 == 0) People.Create("walker " + i, at, rng.Next(360), People.RandomLook(rng), root.transform);
            else TrafficVehicles.Create("vehicle " + i, kinds[i / 2 % kinds.Length], i, at, 0f, root.transform);
        }
    }

    sealed class Spin : Component
    {
        public float degreesPerSecond = 90f;
        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of the frame rate: 90 degrees
        /// per second is a full turn in 4 seconds.
        /// </summary>
        public override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
    }

    sealed class Wave : Component
    {
        /// <summary>
        /// Must be set before Start runs, which copies its vertices; Build does so in the
        /// AddComponent callback.
        /// </summary>
        public Mesh? mesh;
        Vector3[] rest = [];
        /// <summary>
        /// The clone is a separate array of values, so the writes in Update cannot reach the
        /// resting shape.
        /// </summary>
        public override void Start() => rest = (Vector3[])mesh!.vertices.Clone();
        public override void Update()
        {
            var v = mesh!.vertices;
            // Each height is worked out from the resting vertex, not from the last frame, so the
            // shape never drifts. Vertices with the same resting X get the same offset, which
            // keeps neighbouring quads joined. The swing is 0.4 up and down, repeating about every
            // 2.1 seconds (2π / 3).
            for (int i = 0; i < v.Length; i++) v[i] = rest[i] + new Vector3(0, 0.4f * MathF.Sin(Time.time * 3f + rest[i].X * 0.8f), 0);
            // Writing array elements runs no code of the mesh, so it has to be told that its
            // vertices changed.
            mesh.MarkChanged();
        }
    }

    /// <summary>
    /// The mesh is stored by reference, not copied: objects given the same one share it, and a
    /// change to its vertices shows on all of them. The tint belongs to the single object.
    /// </summary>
    static GameObject Solid(string name, Mesh mesh, Vector3 at, Color? tint = null, bool unlit = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = tint ?? Color.white;
        r.unlit = unlit;
        return go;
    }

    /// <summary>Builds the scene; returns its main camera.</summary>
    static GameObject Build(int extra)
    {
        // Reset goes before the fog distances, so that they are set on top of whatever it
        // restores. These settings are static, not part of a scene object.
        RenderSettings.Reset();
        RenderSettings.fogStart = 40f;
        RenderSettings.fogEnd = 160f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Euler.ToQuaternion(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 3, -12);
        camGo.transform.LookAt(new Vector3(0, 1, 6));
        var mainCam = camGo.AddComponent<Camera>();
        mainCam.farClipPlane = 400f;
        // One bit per layer: 1 << 5 is 32, and the complement keeps all layers but that one.
        mainCam.cullingMask = ~(1 << 5); // layer 5 is only for the small view

        // A small second view in the lower middle, drawn after the main one: it looks back along -Z and alone sees layer 5.
        var rear = new GameObject("RearCamera");
        rear.transform.position = new Vector3(0, 4, 14);
        rear.transform.LookAt(new Vector3(0, 1, 0));
        var rc = rear.AddComponent<Camera>();
        rc.depth = 1;
        // Fractions of the window: at 1280x720 this is 256x144 pixels, starting 512 across and
        // centred from side to side.
        rc.viewport = new RectF(0.4f, 0.52f, 0.2f, 0.2f);
        var onlyRear = Solid("OnlyInRearView", MeshBuilder.CreateSphere(1.2f, Color.Hex(0xff00ff)), new Vector3(-2, 1.5f, 4));
        // The sphere also stands within the main camera's field of view, so seeing it in the large
        // picture means that the culling mask is not working.
        onlyRear.layer = 5;

        Solid("Ground", MeshBuilder.CreateBox(new Vector3(400, 0.2f, 400), Color.Hex(0x5f9e4a)), new Vector3(0, -0.1f, 100));
        // The ground's top is at y = 0 and the road spans 0.005 to 0.055; the small gap keeps
        // their faces from flickering through each other.
        Solid("Road", MeshBuilder.CreateBox(new Vector3(8, 0.05f, 400), Color.Hex(0x3a3d44)), new Vector3(0, 0.03f, 100));
        Solid("RightIsRed", MeshBuilder.CreateBox(Vector3.One * 2, Color.red), new Vector3(6, 1, 0));
        Solid("AheadIsBlue", MeshBuilder.CreateBox(Vector3.One * 2, Color.blue), new Vector3(0, 1, 8));
        var spinner = Solid("Spinner", MeshBuilder.CreateCylinder(1f, 2.5f, Color.Hex(0xf0a020), 20), new Vector3(-5, 1.25f, 4));
        spinner.AddComponent<Spin>();
        Solid("Glass", MeshBuilder.CreateBox(new Vector3(3, 2, 0.3f), Color.white), new Vector3(2.5f, 1, -4), new Color(0.5f, 0.8f, 1f, 0.45f));

        var gate = new MeshBuilder();
        gate.Box(new Vector3(-4, 2.5f, 0), new Vector3(0.4f, 5, 0.4f), Color.Hex(0xffe040));
        gate.Box(new Vector3(4, 2.5f, 0), new Vector3(0.4f, 5, 0.4f), Color.Hex(0xffe040));
        // The beam is 8 + 0.4 wide, so it ends flush with the outer faces of the posts at x = -4
        // and 4.
        gate.Box(new Vector3(0, 5, 0), new Vector3(8.4f, 0.4f, 0.4f), Color.Hex(0xffe040));
        Solid("Gate", gate.Build("gate"), new Vector3(0, 0, 20), unlit: true);

        var ribbon = new MeshBuilder();
        // Twenty quads of 0.5 make a strip 10 long, enough for a little over one wavelength of
        // Wave (2π / 0.8, about 7.9).
        for (int i = 0; i < 20; i++)
            ribbon.Quad(new Vector3(i * 0.5f, 0, 0), new Vector3(i * 0.5f + 0.5f, 0, 0), new Vector3(i * 0.5f + 0.5f, 0.6f, 0), new Vector3(i * 0.5f, 0.6f, 0), Color.Hex(0xe04080));
        var ribbonMesh = ribbon.Build("ribbon");
        var wave = Solid("Wave", ribbonMesh, new Vector3(-12, 1.5f, 10), unlit: true);
        wave.AddComponent<Wave>(w => w.mesh = ribbonMesh);

        // Repeated meshes: trees and houses in rows along the road, few distinct mesh + tint pairs.
        var trunk = MeshBuilder.CreateCylinder(0.25f, 1.6f, Color.Hex(0x7a5230), 8);
        var crown = new MeshBuilder();
        crown.Frustum(new Vector3(0, 2.6f, 0), 1.4f, 0f, 2.8f, 8, Color.white);
        var crownMesh = crown.Build("crown");
        // Crown and house are built white so that the tint alone colours them, and one mesh serves
        // several colours.
        var house = MeshBuilder.CreateBox(new Vector3(4, 3, 4), Color.white);
        Color[] crowns = { Color.Hex(0x2f7d32), Color.Hex(0x3f9d42), Color.Hex(0x1e5e24) };
        Color[] walls = { Color.Hex(0xd8c8a8), Color.Hex(0xb85a48), Color.Hex(0x8aa0c0) };
        for (int i = 0; i < extra; i++)
        {
            // Items come in pairs, even on the right and odd on the left, sharing a row and so the
            // same z.
            float side = i % 2 == 0 ? 1f : -1f;
            int row = i / 2;
            float z = -6 + row * 3.1f % 240f;
            // The distance steps through 7, 13, 19, 10, 16 as rows go on, which breaks up straight
            // lines. From row 78 on (78 * 3.1 = 241.8) z has wrapped past 240, and 18 more moves
            // those rows outwards, clear of the first lap. Item 7 is row 3 on the left: x = -10, z
            // = 3.3.
            float x = side * (7f + (row * 37 % 5) * 3f + (row * 3.1f / 240f > 1 ? 18f : 0f));
            if (i % 3 == 0)
            {
                // Houses stand 4 further out than trees. The base is square, so turns of 0 to 89
                // degrees cover all the ways it can look.
                Solid("House", house, new Vector3(x + side * 4f, 1.5f, z), walls[row % 3]).transform.rotation = Euler.ToQuaternion(0, row * 17 % 90, 0);
            }
            else
            {
                var t = Solid("Tree", trunk, new Vector3(x, 0.8f, z));
                Solid("Crown", crownMesh, new Vector3(x, 0f, z), crowns[row % 3]);
                t.transform.localScale = new Vector3(1, 1 + (row % 3) * 0.2f, 1);
            }
        }

        // Minimap: a top-down camera drawing into an interface image.
        var canvas = UiFactory.Canvas("Canvas");
        var mapGo = UiFactory.Element(canvas.transform, "minimap", new Vector2(1, 0), new Vector2(220, 220), new Vector2(-20, 20));
        var mapImg = mapGo.AddComponent<UiImage>();
        mapImg.outlineColor = Theme.PanelEdge;
        mapImg.outlineWidth = 3;
        var mapCam = new GameObject("MinimapCamera");
        mapCam.transform.position = new Vector3(0, 60, 10);
        // A pitch of 90 degrees turns the view from +Z to straight down, centred on x = 0, z = 10.
        mapCam.transform.rotation = Euler.ToQuaternion(90, 0, 0);
        var mc = mapCam.AddComponent<Camera>();
        mc.orthographic = true;
        mc.orthographicSize = 30;
        mc.targetImage = mapImg;

        UiFactory.Label(canvas.transform, "title", "Render test — é € → • × ✓", new Vector2(0, 0), new Vector2(700, 60), new Vector2(20, 14),
            Theme.HeadingSize, align: TextAnchor.UpperLeft, bold: true);
        UiFactory.Label(canvas.transform, "fit", "This sentence is far too long for its narrow box and shrinks to fit", new Vector2(0, 0), new Vector2(300, 30), new Vector2(20, 70),
            align: TextAnchor.MiddleLeft).color = Theme.TextDim;

        var icons = Enum.GetValues<UiIcon>();
        var bar = UiFactory.Panel(canvas.transform, "icons", new Vector2(0.5f, 1), new Vector2(1240, 150), new Vector2(0, -12));
        // Starts at 1 to leave out the lowest enum value, while k counts places from 0.
        for (int i = 1; i < icons.Length; i++)
        {
            int k = i - 1;
            // Fourteen to a row: k = 14 starts the second row at (24, 80). Two rows end at 140 of
            // the panel's 150, so more than 28 icons need a taller panel.
            var pos = new Vector2(24 + (k % 14) * 86, 12 + (k / 14) * 68);
            UiFactory.Button(bar.transform, icons[i].ToString(), "", new Vector2(0, 0), new Vector2(60, 60), pos, null,
                k % 3 == 0 ? Theme.Primary : k % 3 == 1 ? Theme.Secondary : Theme.Positive, icons[i]).GetComponent<RectTransform>()!.pivot = Vector2.Zero;
        }
        UiFactory.Button(canvas.transform, "play", "PLAY", new Vector2(0, 0.5f), new Vector2(220, 70), new Vector2(20, -60), null, Theme.Primary, UiIcon.Play);
        // Switched off to show the disabled look beside the enabled button; neither has a click
        // handler.
        UiFactory.Button(canvas.transform, "home", "Home", new Vector2(0, 0.5f), new Vector2(220, 70), new Vector2(20, 20), null, Theme.Secondary, UiIcon.Home).interactable = false;
        UiFactory.Slider(canvas.transform, "soundchange", new Vector2(0, 0.5f), new Vector2(220, 16), new Vector2(30, 90), 0.65f, null);

        Fill(canvas.transform, "fillH", new Vector2(260, 270), ImageShape.Rounded, FillMethod.Horizontal, 0.6f);
        Fill(canvas.transform, "fillV", new Vector2(380, 270), ImageShape.Rectangle, FillMethod.Vertical, 0.4f);
        Fill(canvas.transform, "fillR", new Vector2(500, 270), ImageShape.Circle, FillMethod.Radial, 0.7f);
        Fill(canvas.transform, "fillRR", new Vector2(620, 270), ImageShape.Rounded, FillMethod.Radial, 0.3f);

        var mask = UiFactory.Panel(canvas.transform, "masked", new Vector2(0, 1), new Vector2(260, 80), new Vector2(20, -130));
        mask.AddComponent<UiMask>();
        var inside = UiFactory.Label(mask.transform, "overflow", "Clipped by the mask on both sides", new Vector2(0.5f, 0.5f), new Vector2(420, 40), Vector2.Zero, 30f);
        // Shrinking to fit would defeat the test: the label is 420 wide in a panel of 260, so 80
        // on each side is left for the mask to cut.
        inside.bestFit = false;
        return camGo;
    }

    static void Fill(Transform parent, string name, Vector2 pos, ImageShape shape, FillMethod method, float amount)
    {
        var go = UiFactory.Element(parent, name, new Vector2(0, 0), new Vector2(100, 100), pos, Vector2.Zero);
        var back = go.AddComponent<UiImage>();
        back.color = Theme.Neutral;
        back.shape = shape;
        // The filled part is a child of the full shape, so the neutral back stays visible where
        // the fill stops. Both need the same shape for their outlines to match.
        var fg = UiFactory.Fill(go.transform, "fill", Theme.Gold, false).GetComponent<UiImage>()!;
        fg.shape = shape;
        fg.fillMethod = method;
        fg.fillAmount = amount;
        fg.gradientBottom = Theme.Primary;
    }
}

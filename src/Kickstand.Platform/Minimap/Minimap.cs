using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.Minimap;

/// <summary>
/// A small top-down view that follows one tracked object, drawn into an interface image in a corner.
/// It uses its own orthographic camera that leaves out the layers of small details, so it stays cheap.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Layer of small props (trees, rocks, posts) that the minimap does not draw.</summary>
    public const int DetailLayer = 9;

    public Camera? mapCamera;
    /// <summary>The image the view is drawn into.</summary>
    public UiImage? image;
    /// <summary>The marker at the centre of the map that turns with the tracked object.</summary>
    public RectTransform? marker;
    public float height = 120f;
    /// <summary>Half the height of the area shown, in world units.</summary>
    public float viewRadius = 60f;
    /// <summary>When true the map turns with the tracked object; otherwise north stays up.</summary>
    public bool rotateWithTarget;
    /// <summary>
    /// A layer only the map camera draws (-1: none). When set, the tracked object is shown by an arrow placed in
    /// the world on that layer, so the map itself draws it turning with the heading; the interface marker hides.
    /// </summary>
    public int markerLayer = -1;
    /// <summary>Length of that arrow in world units.</summary>
    public float markerSize = 16f;
    GameObject? worldMarker;

    Transform? target;
    public Transform? Target => target;

    /// <summary>Sets the object the map follows.</summary>
    public void SetTarget(Transform? t) => target = t;

    /// <summary>Builds a minimap in the top-left corner of <paramref name="canvas"/>.</summary>
    public static Minimap Create(Transform canvas, string name = "miniMap", float size = 200f, Vector2? offset = null)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent<RectTransform>().At(new Vector2(0, 0), new Vector2(size, size), offset ?? new Vector2(20, 20));
        var frame = go.AddComponent<UiImage>();
        frame.color = new Color(0f, 0f, 0f, 0.55f);
        frame.shape = ImageShape.Rounded;
        frame.outlineColor = new Color(1f, 1f, 1f, 0.7f);
        frame.outlineWidth = 3f;
        frame.raycastTarget = false;

        var view = new GameObject("view", go.transform);
        view.AddComponent<RectTransform>().Stretch(6, 6, 6, 6);
        var img = view.AddComponent<UiImage>();
        img.raycastTarget = false;

        var mk = new GameObject("marker", go.transform);
        var mrt = mk.AddComponent<RectTransform>().At(new Vector2(0.5f, 0.5f), new Vector2(22, 22), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var mi = mk.AddComponent<UiImage>();
        mi.color = Color.clear;
        mi.icon = UiIcon.ArrowUp;
        mi.iconColor = new Color(1f, 0.85f, 0.1f);
        mi.raycastTarget = false;

        var camGo = new GameObject("miniMapCamera");
        var cam = camGo.AddComponent<Camera>(c =>
        {
            c.orthographic = true;
            c.targetImage = img;
            c.cullingMask = ~(1 << DetailLayer);
            c.nearClipPlane = 1f;
            c.farClipPlane = 400f;
            c.depth = 50f;
        });
        return go.AddComponent<Minimap>(m => { m.mapCamera = cam; m.image = img; m.marker = mrt; });
    }

    public override void Awake()
    {
        if (mapCamera != null) mapCamera.orthographicSize = viewRadius;
    }

    public override void Start()
    {
        if (markerLayer < 0 || worldMarker != null) return;
        worldMarker = new GameObject("miniMapArrow") { layer = markerLayer };
        var r = worldMarker.AddComponent<MeshRenderer>();
        r.mesh = ArrowMesh(markerSize);
        r.unlit = true;
        marker?.gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (worldMarker != null && worldMarker.IsAlive) GameObject.Destroy(worldMarker);
    }

    /// <summary>An arrowhead pointing along +Z, yellow on a dark rim, flat and facing up.</summary>
    static Mesh ArrowMesh(float size)
    {
        var mb = new MeshBuilder();
        void Head(float s, float y, Color c)
        {
            var tip = new Vector3(0, y, s * 0.6f);
            var left = new Vector3(-s * 0.42f, y, -s * 0.4f);
            var notch = new Vector3(0, y, -s * 0.15f);
            var right = new Vector3(s * 0.42f, y, -s * 0.4f);
            mb.Triangle(tip, right, notch, c);
            mb.Triangle(tip, notch, left, c);
        }
        Head(size * 1.25f, 0f, new Color(0.08f, 0.08f, 0.1f));
        Head(size, 0.5f, new Color(1f, 0.85f, 0.1f));
        return mb.Build("minimap arrow");
    }

    public override void LateUpdate()
    {
        if (target == null || mapCamera == null) return;
        var p = target.position;
        var f = target.forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        if (worldMarker != null)
        {
            worldMarker.SetActive(target.gameObject.activeInHierarchy);
            worldMarker.transform.position = new Vector3(p.X, p.Y + 8f, p.Z);
            worldMarker.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
        mapCamera.orthographicSize = viewRadius;
        var ct = mapCamera.transform;
        ct.position = new Vector3(p.X, p.Y + height, p.Z);
        // Looking straight down: the view's up is world +Z (north) or the target's heading.
        float camYaw = rotateWithTarget ? yaw : 0f;
        ct.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, camYaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        if (marker != null)
        {
            // Screen y grows downward, so a right turn turns the arrow clockwise.
            marker.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotateWithTarget ? 0f : -yaw);
        }
    }
}

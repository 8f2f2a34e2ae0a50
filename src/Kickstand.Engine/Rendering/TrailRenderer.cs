using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// A ribbon left behind its moving object while <see cref="emitting"/>: points are recorded in world space,
/// fade out over <see cref="time"/> seconds and are drawn flat across the object's up axis with <see cref="startWidth"/>
/// narrowing to <see cref="endWidth"/>. It fills a dynamic mesh drawn by a <see cref="MeshRenderer"/> on its object.
/// </summary>
public sealed class TrailRenderer : Component
{
    public bool emitting = true;
    public float time = 3f;
    public float startWidth = 0.3f;
    public float endWidth = 0.3f;
    public float minVertexDistance = 0.25f;
    public Color color = new(0.08f, 0.08f, 0.08f, 0.85f);
    /// <summary>Lift above the recorded points, so a trail on the road does not flicker into it.</summary>
    public float lift = 0.02f;
    public int capacity = 256;
    /// <summary>
    /// Layers the trail is laid on (0 = none): each point drops onto them along the object's down axis and lies along
    /// their surface, so a skid mark follows a slope or a ramp instead of the leaning vehicle.
    /// </summary>
    public int groundMask;
    /// <summary>How far below the object the ground is looked for.</summary>
    public float groundProbe = 0.6f;

    struct Point { public Vector3 pos; public Vector3 up; public float born; public bool breakAfter; }
    Point[] pts = Array.Empty<Point>();
    int head, count;
    Mesh? mesh;
    MeshRenderer? view;
    bool wasEmitting;
    int drawnCount;

    public int positionCount => count;
    public Mesh? Mesh => mesh;

    public override void Awake()
    {
        pts = new Point[System.Math.Max(4, capacity)];
        int n = pts.Length;
        mesh = new Mesh("trail", new Vector3[n * 2], new Vector3[n * 2], new uint[n * 2], new ushort[(n - 1) * 6]);
        // Its own renderer: a trail and an emitter often share an object.
        view = gameObject.AddComponent<MeshRenderer>();
        view.mesh = mesh;
    }

    public override void OnEnable() { if (view != null) view.enabled = true; }
    public override void OnDisable() { if (view != null) view.enabled = false; }

    /// <summary>Forgets every recorded point.</summary>
    public void Clear() { head = 0; count = 0; }

    public override void LateUpdate()
    {
        float now = Time.time;
        // Drop points that have faded out.
        while (count > 0 && now - pts[head].born > time) { head = (head + 1) % pts.Length; count--; }
        if (emitting)
        {
            var p = transform.position;
            var up = transform.up;
            if (groundMask != 0 && Physics.Physics.Raycast(p + up * 0.3f, -up, out var hit, 0.3f + groundProbe, groundMask))
            {
                p = hit.point;
                up = hit.normal;
            }
            if (count == 0 || !wasEmitting || Vector3.DistanceSquared(Last.pos, p) >= minVertexDistance * minVertexDistance)
            {
                if (count > 0 && !wasEmitting) Last.breakAfter = true;
                Add(p, up, now);
            }
            else
            {
                // The newest point follows the object, so the ribbon reaches it.
                ref var last = ref Last;
                if (count > 1) { last.pos = p; last.up = up; }
            }
        }
        wasEmitting = emitting;
        // Nothing to draw now or last frame: the mesh is already empty.
        if (count == 0 && drawnCount == 0) return;
        Rebuild(now);
        drawnCount = count;
    }

    ref Point Last => ref pts[(head + count - 1) % pts.Length];

    void Add(Vector3 p, Vector3 up, float now)
    {
        if (count == pts.Length) { head = (head + 1) % pts.Length; count--; }
        pts[(head + count) % pts.Length] = new Point { pos = p, up = up, born = now };
        count++;
    }

    void Rebuild(float now)
    {
        if (mesh == null) return;
        var v = mesh.vertices; var nrm = mesh.normals; var col = mesh.colors; var idx = mesh.indices;
        int n = pts.Length;
        var t = transform;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref pts[(head + i) % n];
            var prev = i > 0 ? pts[(head + i - 1) % n].pos : a.pos;
            var next = i < count - 1 ? pts[(head + i + 1) % n].pos : a.pos;
            var dir = next - prev;
            var side = Vector3.Cross(a.up, dir);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : t.right;
            float age = time > 0 ? System.Math.Clamp((now - a.born) / time, 0f, 1f) : 1f;
            float w = startWidth + (endWidth - startWidth) * age;
            var lifted = a.pos + a.up * lift;
            v[2 * i] = t.InverseTransformPoint(lifted - side * (w * 0.5f));
            v[2 * i + 1] = t.InverseTransformPoint(lifted + side * (w * 0.5f));
            var up = t.InverseTransformDirection(a.up);
            nrm[2 * i] = nrm[2 * i + 1] = up;
            uint c = (color with { a = color.a * (1f - age) }).ToRgba32();
            col[2 * i] = col[2 * i + 1] = c;
        }
        for (int i = count; i < n; i++) { v[2 * i] = v[2 * i + 1] = Vector3.Zero; col[2 * i] = col[2 * i + 1] = 0; nrm[2 * i] = nrm[2 * i + 1] = Vector3.UnitY; }
        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            bool live = i < count - 1 && !pts[(head + i) % n].breakAfter;
            ushort a0 = (ushort)(2 * i), a1 = (ushort)(2 * i + 1), b0 = (ushort)(2 * i + 2), b1 = (ushort)(2 * i + 3);
            if (!live) { a1 = b0 = b1 = a0; }
            // Both faces, so the ribbon shows from above whatever its direction.
            idx[k++] = a0; idx[k++] = b0; idx[k++] = b1;
            idx[k++] = a0; idx[k++] = b1; idx[k++] = a1;
        }
        mesh.MarkChanged();
    }
}

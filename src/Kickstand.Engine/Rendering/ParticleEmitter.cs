using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Soft round puffs (smoke, dust, splashes) born at the object while emitting, always facing the camera, growing
/// from <see cref="startSize"/> to <see cref="endSize"/> and fading from <see cref="startColor"/> to <see cref="endColor"/>;
/// each lives out its lifetime after <see cref="Stop"/>. Drawn as one see-through dynamic mesh by a
/// <see cref="MeshRenderer"/> on the object: each puff is a small fan, opaque in the middle and clear at the rim.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float rate = 30f;
    public float lifetime = 1.2f;
    public float startSize = 0.25f;
    public float endSize = 0.9f;
    public float startSpeed = 1.2f;
    public float spread = 0.6f;
    /// <summary>How fast a puff loses its speed (per second), so smoke hangs in the air.</summary>
    public float drag = 1.5f;
    public Vector3 gravity = new(0, 0.6f, 0);
    public Color startColor = new(0.85f, 0.85f, 0.85f, 0.7f);
    public Color endColor = new(0.6f, 0.6f, 0.6f, 0f);
    public int maxParticles = 96;
    public bool playOnAwake;

    const int Rim = 8, VertsPer = Rim + 1, IndicesPer = Rim * 3;
    static readonly Vector2[] rimDir = MakeRim();
    static Vector2[] MakeRim()
    {
        var r = new Vector2[Rim];
        for (int i = 0; i < Rim; i++) r[i] = new Vector2(MathF.Cos(i * MathF.Tau / Rim), MathF.Sin(i * MathF.Tau / Rim));
        return r;
    }

    struct P { public Vector3 pos, vel; public float age, spin; public bool alive; }
    P[] ps = Array.Empty<P>();
    bool emitting;
    float debt;
    int drawn;
    Mesh? mesh;
    MeshRenderer? view;
    Random rng = new(1);

    public bool isEmitting => emitting;
    public int particleCount { get; private set; }
    public bool isPlaying => emitting || particleCount > 0;
    public Mesh? Mesh => mesh;

    public override void Awake() => Prepare();

    /// <summary>
    /// Makes the particle store, its mesh and renderer now (waking does it otherwise). A builder calls it for an
    /// emitter that waits hidden, so that showing it later allocates nothing mid-play.
    /// </summary>
    public void Prepare()
    {
        if (mesh != null) return;
        // The shared rim is made on its first read; read it now, so the first puff drawn mid-play makes nothing.
        _ = rimDir.Length;
        ps = new P[System.Math.Max(1, maxParticles)];
        int n = ps.Length;
        mesh = new Mesh("particles", new Vector3[n * VertsPer], new Vector3[n * VertsPer], new uint[n * VertsPer], new ushort[n * IndicesPer]);
        var idx = mesh.indices;
        for (int p = 0; p < n; p++)
            for (int f = 0; f < Rim; f++)
            {
                int b = p * VertsPer, k = p * IndicesPer + f * 3;
                idx[k] = (ushort)b; idx[k + 1] = (ushort)(b + 1 + f); idx[k + 2] = (ushort)(b + 1 + (f + 1) % Rim);
            }
        // Its own renderer: a trail and an emitter often share an object. See-through and unshaded, like smoke.
        view = gameObject.AddComponent<MeshRenderer>(r => { r.color = new Color(1f, 1f, 1f, 0.999f); r.unlit = true; });
        view.mesh = mesh;
        rng = new Random(gameObject.name.Length * 7919 + 17);
        if (playOnAwake) emitting = true;
    }

    public override void OnEnable() { if (view != null) view.enabled = true; }
    public override void OnDisable() { if (view != null) view.enabled = false; }

    /// <summary>Starts emitting (no effect when it already emits).</summary>
    public void Play() => emitting = true;
    /// <summary>Stops emitting new particles; those alive fade out on their own.</summary>
    public void Stop() => emitting = false;
    public void Clear() { for (int i = 0; i < ps.Length; i++) ps[i].alive = false; particleCount = 0; }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (emitting)
        {
            debt += rate * dt;
            while (debt >= 1f) { debt -= 1f; Spawn(); }
        }
        else debt = 0f;
        int alive = 0;
        float slow = 1f / (1f + drag * dt);
        for (int i = 0; i < ps.Length; i++)
        {
            ref var p = ref ps[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= lifetime) { p.alive = false; continue; }
            p.vel = (p.vel + gravity * dt) * slow;
            p.pos += p.vel * dt;
            alive++;
        }
        particleCount = alive;
        // Nothing to draw now or last frame: the mesh is already empty.
        if (alive == 0 && drawn == 0) return;
        Rebuild();
        drawn = alive;
    }

    void Spawn()
    {
        for (int i = 0; i < ps.Length; i++)
        {
            if (ps[i].alive) continue;
            var r = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble(), (float)rng.NextDouble() - 0.5f) * 2f * spread;
            ps[i] = new P { pos = transform.position, vel = transform.up * startSpeed + r, age = 0f, spin = (float)rng.NextDouble() * MathF.Tau, alive = true };
            return;
        }
    }

    void Rebuild()
    {
        if (mesh == null) return;
        var v = mesh.vertices; var nr = mesh.normals; var col = mesh.colors;
        var t = transform;
        // Face the camera that draws the scene: its right and up, in this object's space.
        var cam = Camera.main;
        Vector3 right = Vector3.UnitX, up = Vector3.UnitY, back = -Vector3.UnitZ;
        if (cam != null) { var ct = cam.transform; right = ct.right; up = ct.up; back = -ct.forward; }
        var inv = Quaternion.Inverse(t.rotation);
        var scale = t.lossyScale;
        var invScale = new Vector3(1f / MathF.Max(1e-6f, scale.X), 1f / MathF.Max(1e-6f, scale.Y), 1f / MathF.Max(1e-6f, scale.Z));
        var rl = Vector3.Transform(right, inv) * invScale; var ul = Vector3.Transform(up, inv) * invScale;
        var nl = Vector3.Normalize(Vector3.Transform(back, inv));
        for (int i = 0; i < ps.Length; i++)
        {
            ref var p = ref ps[i];
            int b = i * VertsPer;
            if (!p.alive) { for (int k = 0; k < VertsPer; k++) { v[b + k] = Vector3.Zero; col[b + k] = 0; } continue; }
            float a = p.age / lifetime;
            // Grows fast at first, then slowly, like a puff spreading out.
            float grow = 1f - (1f - a) * (1f - a);
            float h = (startSize + (endSize - startSize) * grow) * 0.5f;
            var c = Color.Lerp(startColor, endColor, a);
            var centre = t.InverseTransformPoint(p.pos);
            v[b] = centre; nr[b] = nl; col[b] = c.ToRgba32();
            uint rim = (c with { a = 0f }).ToRgba32();
            float cs = MathF.Cos(p.spin), sn = MathF.Sin(p.spin);
            for (int k = 0; k < Rim; k++)
            {
                var d = rimDir[k];
                float x = d.X * cs - d.Y * sn, y = d.X * sn + d.Y * cs;
                v[b + 1 + k] = centre + (rl * x + ul * y) * h;
                nr[b + 1 + k] = nl;
                col[b + 1 + k] = rim;
            }
        }
        mesh.MarkChanged();
    }
}

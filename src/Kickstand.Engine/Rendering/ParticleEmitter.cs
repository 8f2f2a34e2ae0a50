using System.Numerics;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Small cube particles (smoke, dust, splashes) born at the object while emitting; each lives out its
/// lifetime after <see cref="Stop"/>. Drawn as one dynamic mesh by a <see cref="MeshRenderer"/> on the object.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float rate = 30f;
    public float lifetime = 1.2f;
    public float startSize = 0.25f;
    public float endSize = 0.9f;
    public float startSpeed = 1.2f;
    public float spread = 0.6f;
    public Vector3 gravity = new(0, 0.6f, 0);
    public Color startColor = new(0.85f, 0.85f, 0.85f, 0.7f);
    public Color endColor = new(0.6f, 0.6f, 0.6f, 0f);
    public int maxParticles = 96;
    public bool playOnAwake;

    struct P { public Vector3 pos, vel; public float age; public bool alive; }
    P[] ps = Array.Empty<P>();
    bool emitting;
    float debt;
    Mesh? mesh;
    MeshRenderer? view;
    Random rng = new(1);

    public bool isEmitting => emitting;
    public int particleCount { get; private set; }
    public bool isPlaying => emitting || particleCount > 0;
    public Mesh? Mesh => mesh;

    public override void Awake()
    {
        ps = new P[System.Math.Max(1, maxParticles)];
        int n = ps.Length;
        mesh = new Mesh("particles", new Vector3[n * 24], new Vector3[n * 24], new uint[n * 24], new ushort[n * 36]);
        var idx = mesh.indices;
        for (int p = 0; p < n; p++)
            for (int f = 0; f < 6; f++)
            {
                int b = p * 24 + f * 4, k = p * 36 + f * 6;
                idx[k] = (ushort)b; idx[k + 1] = (ushort)(b + 1); idx[k + 2] = (ushort)(b + 2);
                idx[k + 3] = (ushort)b; idx[k + 4] = (ushort)(b + 2); idx[k + 5] = (ushort)(b + 3);
            }
        // Its own renderer: a trail and an emitter often share an object.
        view = gameObject.AddComponent<MeshRenderer>();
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
        for (int i = 0; i < ps.Length; i++)
        {
            ref var p = ref ps[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= lifetime) { p.alive = false; continue; }
            p.vel += gravity * dt;
            p.pos += p.vel * dt;
            alive++;
        }
        particleCount = alive;
        Rebuild();
    }

    void Spawn()
    {
        for (int i = 0; i < ps.Length; i++)
        {
            if (ps[i].alive) continue;
            var r = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble(), (float)rng.NextDouble() - 0.5f) * 2f * spread;
            ps[i] = new P { pos = transform.position, vel = transform.up * startSpeed + r, age = 0f, alive = true };
            return;
        }
    }

    static readonly Vector3[] faceN = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    void Rebuild()
    {
        if (mesh == null) return;
        var v = mesh.vertices; var nr = mesh.normals; var col = mesh.colors;
        var t = transform;
        var inv = Quaternion.Inverse(t.rotation);
        for (int i = 0; i < ps.Length; i++)
        {
            ref var p = ref ps[i];
            int b = i * 24;
            if (!p.alive) { for (int k = 0; k < 24; k++) { v[b + k] = Vector3.Zero; col[b + k] = 0; } continue; }
            float a = p.age / lifetime;
            float h = (startSize + (endSize - startSize) * a) * 0.5f;
            var c = Color.Lerp(startColor, endColor, a).ToRgba32();
            var centre = t.InverseTransformPoint(p.pos);
            for (int f = 0; f < 6; f++)
            {
                var n = faceN[f];
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var w = Vector3.Cross(n, u);
                var nl = Vector3.Transform(n, inv); var ul = Vector3.Transform(u, inv); var wl = Vector3.Transform(w, inv);
                int o = b + f * 4;
                v[o] = centre + (nl - ul - wl) * h;
                v[o + 1] = centre + (nl + ul - wl) * h;
                v[o + 2] = centre + (nl + ul + wl) * h;
                v[o + 3] = centre + (nl - ul + wl) * h;
                for (int k = 0; k < 4; k++) { nr[o + k] = nl; col[o + k] = c; }
            }
        }
        mesh.MarkChanged();
    }
}

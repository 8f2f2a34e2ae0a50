using Kickstand.Game.State;
using Kickstand.Engine.Animation;

namespace Kickstand.Game.Traffic;

/// <summary>
/// People of the streets: the humanoid rig in everyday clothes, an animator whose clip is <see cref="PersonMotion"/>,
/// and a kinematic capsule so the player's vehicle runs into them. Figures of the same look share meshes.
/// </summary>
public static class People
{
    static readonly Color[] Skins = { Color.Hex(0xF1C7A5), Color.Hex(0xD9A27A), Color.Hex(0xA8704A), Color.Hex(0x6E4630), Color.Hex(0xE8B992) };
    static readonly Color[] Tops =
    {
        Color.Hex(0xC0392B), Color.Hex(0x2E86C1), Color.Hex(0x27AE60), Color.Hex(0xF1C40F), Color.Hex(0x8E44AD),
        Color.Hex(0xECF0F1), Color.Hex(0x34495E), Color.Hex(0xE67E22), Color.Hex(0x16A085), Color.Hex(0xD35490),
    };
    static readonly Color[] Bottoms = { Color.Hex(0x2C3E50), Color.Hex(0x1F3A93), Color.Hex(0x5D4037), Color.Hex(0x7F8C8D), Color.Hex(0x212121), Color.Hex(0xBFA27A) };
    static readonly Color[] Shoes = { Color.Hex(0x1B1B1B), Color.Hex(0x6D4C41), Color.Hex(0xEEEEEE) };
    static readonly Color[] Hair = { Color.Hex(0x2B1B12), Color.Hex(0x5A3A22), Color.Hex(0xC9A45C), Color.Hex(0x111111), Color.Hex(0x8C5A2B), Color.Hex(0xB0B0B0) };

    /// <summary>
    /// One of a wardrobe of sixteen looks drawn once from the palettes. A crowd shares them, so each part's mesh serves
    /// many people and is drawn instanced, while no street looks uniform.
    /// </summary>
    public static RigLook RandomLook(Random rng) => Wardrobe[rng.Next(Wardrobe.Length)];

    static readonly RigLook[] Wardrobe = MakeWardrobe();

    static RigLook[] MakeWardrobe()
    {
        var rng = new Random(1207);
        var looks = new RigLook[16];
        for (int i = 0; i < looks.Length; i++) looks[i] = NewLook(rng);
        return looks;
    }

    /// <summary>A look drawn from the palettes: skin, top, trousers, shoes, hair and a little variety of build.</summary>
    static RigLook NewLook(Random rng)
    {
        var skin = Pick(Skins, rng);
        return new RigLook(skin, Pick(Tops, rng), Pick(Bottoms, rng), Pick(Shoes, rng), skin, Pick(Hair, rng))
        {
            Scale = 0.92f + 0.04f * rng.Next(0, 4),
        };
    }

    static Color Pick(Color[] from, Random rng) => from[rng.Next(from.Length)];

    const float PersonCullMargin = 0.8f;

    /// <summary>A person standing at <paramref name="at"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static GameObject Create(string name, Vector3 at, float yaw, RigLook look, Transform? parent = null)
    {
        var root = new GameObject(name, parent) { layer = Layers.IgnoreRaycast };
        root.transform.SetPositionAndRotation(at, Euler.ToQuaternion(0f, yaw, 0f));
        var model = new GameObject("model", root.transform);
        var rig = HumanoidRig.Build(model.transform, look, shareMeshes: true, jointedLimbsOnly: true);
        // Tested as one by the renderer; the margin covers arms and legs swinging out of the standing pose.
        CullGroup.Enclose(model, PersonCullMargin);
        var motion = root.AddComponent<PersonMotion>(m => m.rig = rig);
        root.AddComponent<DrawDistance>(d => d.distance = Kickstand.Game.Scenes.City.CityDrawDistance.Person);
        root.AddComponent<Animator>(a => { a.rig = rig; a.pose = motion.Pose; });
        root.AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.7f * look.Scale; c.center = new Vector3(0f, 0.86f * look.Scale, 0f); });
        root.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        return root;
    }
}

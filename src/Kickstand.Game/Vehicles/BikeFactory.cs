using Kickstand.Game.State;
using Kickstand.Engine.Animation;

namespace Kickstand.Game.Vehicles;

/// <summary>The tuning of one rideable bike, before the vehicle's stat factors.</summary>
public sealed record BikeTuning(
    ArcadeBikeController.MovementMode Mode,
    float MaxSpeed, float Accelaration, float Turn,
    float SphereRadius, float SphereMass, float SphereDrag, float SphereAngularDrag,
    float BodyMass, float BodyAngularDrag, float BodyTilt,
    float MinPitch, float MaxPitch, float SkidWidth,
    FloatCurve FrictionCurve, FloatCurve TurnCurve, FloatCurve LeanCurve,
    float BrakeAccelaration = 0f, float ReverseSpeedFactor = 1f, float MaxSlope = 90f, float AlignRate = 0f,
    float SteerRise = 0f, float SteerRiseAtTop = 0f, float SteerReturn = 0f, float YawSettle = 0f, float PathHold = 0f, float MaxCornering = 0f,
    float TurningRadius = 0f)
{
    /// <summary>The street motorbike (vehicle 0); the others scale it by their factors.</summary>
    public static BikeTuning Motorbike => new(
        ArcadeBikeController.MovementMode.AngularVelocity,
        // Top speed in about five seconds; a strong angular drag with a matching torque, so a released key stops
        // the turn within a fifth of a second instead of letting it run on.
        MaxSpeed: 26f, Accelaration: 2f, Turn: 22f,
        SphereRadius: 0.5f, SphereMass: 120f, SphereDrag: 0.02f, SphereAngularDrag: 0.08f,
        BodyMass: 12f, BodyAngularDrag: 16f, BodyTilt: 40f,
        MinPitch: 0.55f, MaxPitch: 1.9f, SkidWidth: 0.16f,
        // Sideways speed ÷ 100 → friction: firm grip while tracking, letting go as the slide grows.
        FrictionCurve: FloatCurve.Smooth((0f, 2.6f), (0.08f, 2.3f), (0.2f, 1.4f), (0.5f, 0.8f)),
        // Speed ÷ top speed → steering: can turn from a standstill, sharpest at walking pace, calmer at speed.
        TurnCurve: FloatCurve.Smooth((0f, 0.8f), (0.2f, 1f), (0.6f, 0.65f), (1f, 0.45f)),
        LeanCurve: FloatCurve.Smooth((0f, 0f), (0.3f, 0.85f), (1f, 1f)),
        BrakeAccelaration: 2f, ReverseSpeedFactor: 0.2f, MaxSlope: 45f, AlignRate: 22f,
        // A key leans the bike in over about a third of a second and lets it up in a tenth; centred, the yaw
        // settles onto the path within a tenth, so a tap is a lane change, not a turn that runs on.
        SteerRise: 6f, SteerRiseAtTop: 2.5f, SteerReturn: 20f, YawSettle: 50f, PathHold: 40f, MaxCornering: 15f,
        // The circle it carves at walking pace at full lock (metres, measured): the steering at speed leaves it alone.
        TurningRadius: 2.55f);

    public static BikeTuning Bicycle => Motorbike with
    {
        MaxSpeed = 13f, Accelaration = 1.9f, Turn = 18f,
        SphereMass = 70f, BodyMass = 8f, BodyTilt = 24f, SkidWidth = 0.08f,
        FrictionCurve = FloatCurve.Smooth((0f, 2f), (0.08f, 1.7f), (0.2f, 1f), (0.5f, 0.6f)),
        TurningRadius = 1.68f,
    };

    /// <summary>The tuning with a catalogue vehicle's factors: top speed, power (drive), grip (friction, steering) and weight.</summary>
    public BikeTuning For(VehicleInfo v) => this with
    {
        MaxSpeed = MaxSpeed * v.TopSpeed,
        Accelaration = Accelaration * v.Power,
        Turn = Turn * MathF.Sqrt(v.Grip) * v.Weight,
        SphereMass = SphereMass * v.Weight,
        BodyMass = BodyMass * v.Weight,
        FrictionCurve = Scale(FrictionCurve, v.Grip),
    };

    static FloatCurve Scale(FloatCurve c, float k)
    {
        var keys = new Keyframe[c.length];
        for (int i = 0; i < keys.Length; i++) { var x = c.Keys[i]; keys[i] = new Keyframe(x.time, x.value * k, x.inTangent * k, x.outTangent * k); }
        return new FloatCurve(keys);
    }
}

/// <summary>
/// Builds the rideable vehicles (sphere, body, rider, wheels, skid trails, sounds, key bindings) and the
/// menu's display models. The object that carries the body is "PlayerVehicle" (tagged "Player", like the sphere);
/// the rolling sphere touches the world and passes its trigger and collision contacts on to "PlayerVehicle",
/// so contact handlers go on <see cref="BikeReferences.Body"/>.
/// </summary>
public static class BikeFactory
{

    /// <summary>
    /// The factors are applied here, before Create, so Build only sees final numbers: a TopSpeed of
    /// 1.1 arrives as MaxSpeed 28.6.
    /// </summary>
    public static BikeReferences CreateMotorbike(VehicleInfo info, Vector3 position, float yawDegrees)
        => Create(info, BikeTuning.Motorbike.For(info), position, yawDegrees, bicycle: false);

    /// <summary>The one bicycle's look.</summary>
    public static readonly VehicleInfo BicycleLook = new(-1, "Bicycle", 0, Color.Hex(0x1F8FD6), Color.Hex(0xF2F2F2), 1f, 1f, 1f, 1f);

    /// <summary>
    /// The bicycle tuning skips For, so the factors of 1 in BicycleLook play no part in the ride;
    /// only its colours are used.
    /// </summary>
    public static BikeReferences CreateBicycle(Vector3 position, float yawDegrees)
        => Create(BicycleLook, BikeTuning.Bicycle, position, yawDegrees, bicycle: true);

    public static BikeReferences Create(VehicleInfo info, BikeTuning tune, Vector3 position, float yawDegrees, bool bicycle)
    {
        // The callback fills this local and the next statement returns it, so the build has to be
        // finished by the time BuildDeferred returns.
        BikeReferences refs = null!;
        Runtime.BuildDeferred(() => refs = Build(info, tune, position, yawDegrees, bicycle));
        return refs;
    }

    static BikeReferences Build(VehicleInfo info, BikeTuning tune, Vector3 position, float yawDegrees, bool bicycle)
    {
        Layers.NameAll();
        var yaw = Euler.ToQuaternion(0f, yawDegrees, 0f);
        float r = tune.SphereRadius;
        var centre = position + Vector3.UnitY * r;

        var root = new GameObject(bicycle ? "Bicycle" : "Motorbike");
        // The tyre's own friction decides the grip on any ground (the stronger of the two wins).
        var frictionMaterial = new PhysicsMaterial("bike tyre") { dynamicFriction = tune.FrictionCurve.Evaluate(0f), frictionCombine = PhysicsMaterialCombine.Maximum };

        var sphere = new GameObject("Sphere", root.transform) { layer = Layers.Vehicle, tag = Tags.Player };
        sphere.transform.position = centre;
        sphere.AddComponent<SphereCollider>(c => { c.radius = r; c.material = frictionMaterial; });
        var rb = sphere.AddComponent<Rigidbody>(b =>
        {
            b.mass = tune.SphereMass; b.drag = tune.SphereDrag; b.angularDrag = tune.SphereAngularDrag; b.neverSleep = true;
            b.interpolation = RigidbodyInterpolation.Interpolate;
        });

        var bodyGo = new GameObject("PlayerVehicle", root.transform) { layer = Layers.Vehicle, tag = Tags.Player };
        bodyGo.transform.SetPositionAndRotation(centre, yaw);
        var carBody = bodyGo.AddComponent<Rigidbody>(b =>
        {
            b.mass = tune.BodyMass; b.angularDrag = tune.BodyAngularDrag; b.neverSleep = true;
            // Drawn between physics steps, so the bike and the camera that follows it glide at any frame rate.
            b.interpolation = RigidbodyInterpolation.Interpolate;
        });
        bodyGo.AddComponent<BallJoint>(j => j.connectedBody = rb);
        // The sphere touches the world; its contacts are passed on to the body, where contact handlers sit.
        sphere.AddComponent<ContactRelay>(c => c.target = bodyGo);

        var engine = bodyGo.AddComponent<AudioSource>(a =>
        {
            a.clip = bicycle ? null : BikeSounds.EngineHum; a.loop = true; a.playOnAwake = !bicycle; a.volume = 0.45f; a.pitch = tune.MinPitch;
        });
        var skid = bodyGo.AddComponent<AudioSource>(a =>
        {
            a.clip = BikeSounds.SkidNoise; a.loop = true; a.playOnAwake = true; a.mute = true; a.volume = 0.5f;
        });

        var parts = bicycle ? BuildBicycleVisual(info, bodyGo.transform) : BuildMotorbikeVisual(info, bodyGo.transform);

        var ctrl = root.AddComponent<ArcadeBikeController>(c =>
        {
            c.movementMode = tune.Mode;
            c.GroundCheck = ArcadeBikeController.groundCheck.sphereCaste;
            c.drivableSurface = Layers.DrivableMask;
            c.MaxSpeed = tune.MaxSpeed;
            c.accelaration = tune.Accelaration;
            c.brakeAccelaration = tune.BrakeAccelaration;
            c.reverseSpeedFactor = tune.ReverseSpeedFactor;
            c.maxSlope = tune.MaxSlope;
            c.alignRate = tune.AlignRate;
            c.steerRise = tune.SteerRise;
            c.steerRiseAtTop = tune.SteerRiseAtTop;
            c.steerReturn = tune.SteerReturn;
            c.yawSettle = tune.YawSettle;
            c.pathHold = tune.PathHold;
            c.maxCornering = tune.MaxCornering;
            c.turn = tune.Turn;
            c.rb = rb;
            c.carBody = carBody;
            c.frictionCurve = tune.FrictionCurve;
            c.turnCurve = tune.TurnCurve;
            c.leanCurve = tune.LeanCurve;
            c.frictionMaterial = frictionMaterial;
            c.BodyMesh = parts.BodyMesh;
            c.Handle = parts.Handle;
            c.Wheels[0] = parts.WheelF;
            c.Wheels[1] = parts.WheelB;
            c.BodyTilt = tune.BodyTilt;
            c.engineSound = engine;
            c.minPitch = tune.MinPitch;
            c.MaxPitch = tune.MaxPitch;
            c.SkidSound = skid;
            c.skidWidth = tune.SkidWidth;
        });

        // Skid trails and smoke under both wheels, on the body (they do not lean with the mesh).
        GameObject Skid(string name, Vector3 at)
        {
            var go = new GameObject(name, bodyGo.transform);
            go.transform.localPosition = at;
            // The mark lies on the ground under the wheel, along its slope, a hair above it.
            go.AddComponent<TrailRenderer>(t =>
            {
                t.time = 5f; t.minVertexDistance = 0.3f; t.capacity = 128; t.endWidth = tune.SkidWidth; t.color = new Color(0.06f, 0.06f, 0.06f, 0.8f);
                t.lift = 0.035f; t.groundMask = Layers.DrivableMask; t.groundProbe = 0.5f;
            });
            // Tyre smoke: soft puffs that swell and hang behind the bike.
            go.AddComponent<ParticleEmitter>(p =>
            {
                p.rate = 28f; p.lifetime = 1.1f; p.maxParticles = 40; p.startSize = 0.4f; p.endSize = bicycle ? 1.2f : 2.2f;
                p.startSpeed = 0.7f; p.spread = 0.45f; p.drag = 2f; p.gravity = new Vector3(0f, 0.5f, 0f);
                p.startColor = new Color(0.95f, 0.95f, 0.94f, bicycle ? 0.5f : 0.8f); p.endColor = new Color(0.86f, 0.86f, 0.86f, 0f);
            });
            go.AddComponent<SkidMarks>(s => s.carController = ctrl);
            return go;
        }
        var front = bicycle ? BikeMeshes.BicycleFrontAxle : BikeMeshes.FrontAxle;
        var rear = bicycle ? BikeMeshes.BicycleRearAxle : BikeMeshes.RearAxle;
        var skidF = Skid("SkidmarkF", new Vector3(0f, -r + 0.01f, front.Z));
        var skidB = Skid("SkidmarkB", new Vector3(0f, -r + 0.01f, rear.Z));

        // Rider.
        var rider = BuildRider(parts, bicycle, info, live: true);

        var refs = root.AddComponent<BikeReferences>(b =>
        {
            b.SkidmarkF = skidF; b.SkidmarkB = skidB;
            b.WheelF = parts.WheelF; b.WheelB = parts.WheelB;
            b.Body = bodyGo; b.HandlePivot = parts.Handle;
            b.Animation_Points = parts.Points;
            b.Rider = rider;
            b.IsBicycle = bicycle;
        });

        root.AddComponent<FrontBumper>(f => { f.bike = ctrl; f.reach = (bicycle ? BikeMeshes.BicycleFrontAxle.Z + BikeMeshes.BicycleWheelRadius : BikeMeshes.FrontAxle.Z + BikeMeshes.WheelRadius); });

        // A soft shadow on the ground under bike and rider, so they sit on it.
        var shadow = new GameObject("shadow", root.transform);
        shadow.AddComponent<MeshRenderer>(m => { m.mesh = Scenes.Levels.LevelLife.ShadowDisc(); m.unlit = true; m.color = new Color(0, 0, 0, 0.4f); });
        shadow.AddComponent<Scenes.Levels.BlobShadow>(sh => { sh.target = bodyGo.transform; sh.radius = bicycle ? 0.32f : 0.4f; sh.length = bicycle ? 1.0f : 1.15f; });

        OnVehicleLayer(root.transform);
        return refs;
    }

    /// <summary>
    /// Every drawn part of the bike and rider goes on the vehicle's layer, so a view that leaves the vehicle out
    /// (the minimap) skips all of it, not only the physics bodies. Parts without colliders are invisible to casts,
    /// so the layer changes nothing for physics.
    /// </summary>
    static void OnVehicleLayer(Transform t)
    {
        // An object with a collider keeps the layer it was given, since casts and contacts depend
        // on it; its children are still visited.
        if (t.gameObject.GetComponent<Collider>() == null) t.gameObject.layer = Layers.Vehicle;
        for (int i = 0; i < t.childCount; i++) OnVehicleLayer(t.GetChild(i));
    }

    /// <summary>The visual parts of a bike under a body transform.</summary>
    sealed class Parts
    {
        /// <summary>
        /// Both visual builders must fill the four objects and the animation points. Crank and
        /// pedals stay null on a motorbike, so only bicycle code may read them.
        /// </summary>
        public GameObject BodyMesh = null!, Handle = null!, WheelF = null!, WheelB = null!;
        public BikeReferences.AnimationPoints Points = new();
        public Transform? Crank, PedalL, PedalR;
    }

    /// <summary>
    /// Without a mesh this makes a bare pivot, used for hand, foot and body targets.
    /// </summary>
    static GameObject Child(string name, Transform parent, Vector3 local, Mesh? mesh = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        if (mesh != null) go.AddComponent<MeshRenderer>(r => r.mesh = mesh);
        return go;
    }

    static Parts BuildMotorbikeVisual(VehicleInfo info, Transform body)
    {
        var p = new Parts();
        // BodyMesh carries everything that leans. The handle hangs under it and in turn carries
        // the front wheel, grips and hand targets, so turning the handle steers all of them
        // together, while the rear wheel, pegs and foot targets stay with the frame.
        p.BodyMesh = Child("BodyMesh", body, Vector3.Zero, BikeMeshes.MotorbikeBody(info));
        p.Handle = Child("HandlePivot", p.BodyMesh.transform, BikeMeshes.HandlePivot, BikeMeshes.MotorbikeHandlebar(info));
        // The wheel takes the accent colour except at the two extremes. The exact near-white
        // F2F2F2 becomes a mid grey, and a very dark accent, with channels adding up to less than
        // 0.5, becomes a lighter grey: 111111 adds up to 0.2 and is replaced.
        var wheel = BikeMeshes.MotorbikeWheel(info, info.Accent == Color.Hex(0xF2F2F2) ? Color.Hex(0xC8C8C8) : info.Accent.r + info.Accent.g + info.Accent.b < 0.5f ? Color.Hex(0x9A9EA4) : info.Accent);
        // Both points are measured in BodyMesh's space, but the wheel is a child of the handle, so
        // the pivot is subtracted. With the handle straight the wheel then sits exactly on
        // FrontAxle.
        p.WheelF = Child("WheelF", p.Handle.transform, BikeMeshes.FrontAxle - BikeMeshes.HandlePivot, wheel);
        p.WheelB = Child("WheelB", p.BodyMesh.transform, BikeMeshes.RearAxle, wheel);
        var grip = BikeMeshes.Grip();
        Child("GripR", p.Handle.transform, new Vector3(0.3f, 0.68f, -0.38f), grip);
        Child("GripL", p.Handle.transform, new Vector3(-0.3f, 0.68f, -0.38f), grip);
        var peg = BikeMeshes.Peg();
        Child("PegR", p.BodyMesh.transform, new Vector3(0.2f, -0.2f, -0.1f), peg);
        Child("PegL", p.BodyMesh.transform, new Vector3(-0.2f, -0.2f, -0.1f), peg);
        var pts = p.Points;
        pts.HandIkTargets = Child("HandIkTargets", p.Handle.transform, new Vector3(0f, 0.69f, -0.4f));
        pts.rightHand = Child("rightHand", pts.HandIkTargets.transform, Vector3.Zero);
        pts.leftHand = Child("leftHand", pts.HandIkTargets.transform, Vector3.Zero);
        pts.LegIkTargets = Child("LegIkTargets", p.BodyMesh.transform, new Vector3(0f, -0.13f, -0.15f));
        pts.rightFoot = Child("rightFoot", pts.LegIkTargets.transform, Vector3.Zero);
        pts.leftFoot = Child("leftFoot", pts.LegIkTargets.transform, Vector3.Zero);
        return p;
    }

    static Parts BuildBicycleVisual(VehicleInfo info, Transform body)
    {
        var p = new Parts();
        p.BodyMesh = Child("BodyMesh", body, Vector3.Zero, BikeMeshes.BicycleFrame(info.Body));
        p.Handle = Child("HandlePivot", p.BodyMesh.transform, BikeMeshes.BicycleHandlePivot, BikeMeshes.BicycleHandlebar(info.Body));
        var wheel = BikeMeshes.Wheel(Color.Hex(0xB8BCC2), BikeMeshes.BicycleWheelRadius, 0.05f, 18, 0.035f);
        p.WheelF = Child("WheelF", p.Handle.transform, BikeMeshes.BicycleFrontAxle - BikeMeshes.BicycleHandlePivot, wheel);
        p.WheelB = Child("WheelB", p.BodyMesh.transform, BikeMeshes.BicycleRearAxle, wheel);
        var grip = BikeMeshes.Grip();
        Child("GripR", p.Handle.transform, new Vector3(0.26f, 0.3f, -0.12f), grip);
        Child("GripL", p.Handle.transform, new Vector3(-0.26f, 0.3f, -0.12f), grip);
        var crank = Child("Crank", p.BodyMesh.transform, BikeMeshes.BottomBracket, BikeMeshes.Crank());
        // The pedals sit 0.17 from the crank's axle on opposite sides, half a turn apart. As
        // children of the crank they are carried round when it turns.
        var pedalR = Child("PedalR", crank.transform, new Vector3(0.1f, 0.17f, 0f), BikeMeshes.Pedal());
        var pedalL = Child("PedalL", crank.transform, new Vector3(-0.1f, -0.17f, 0f), BikeMeshes.Pedal());
        p.Crank = crank.transform; p.PedalL = pedalL.transform; p.PedalR = pedalR.transform;
        var pts = p.Points;
        pts.HandIkTargets = Child("HandIkTargets", p.Handle.transform, new Vector3(0f, 0.31f, -0.14f));
        pts.rightHand = Child("rightHand", pts.HandIkTargets.transform, Vector3.Zero);
        pts.leftHand = Child("leftHand", pts.HandIkTargets.transform, Vector3.Zero);
        pts.LegIkTargets = crank;
        // Each foot rides its own pedal: the ankle a little above and behind the pedal's centre.
        var footR = Child("footR", pedalR.transform, new Vector3(-0.1f, 0.07f, -0.05f));
        // The 0.1 sideways cancels the pedal's own -0.1, so with the pedal unturned both feet
        // start on the bike's centre line, like the motorbike's foot targets.
        var footL = Child("footL", pedalL.transform, new Vector3(0.1f, 0.07f, -0.05f));
        pts.rightFoot = Child("rightFoot", footR.transform, Vector3.Zero);
        pts.leftFoot = Child("leftFoot", footL.transform, Vector3.Zero);
        return p;
    }

    static GameObject BuildRider(Parts parts, bool bicycle, VehicleInfo info, bool live)
    {
        float s = 0.95f;
        float seatTop = bicycle ? 0.6f : 0.46f;
        float seatZ = bicycle ? -0.2f : -0.24f;
        // Sets the rider's origin so that the point 0.95 × s up the figure lies 0.07 above the
        // seat top, whatever the scale. On the motorbike that is 0.46 + 0.07 - 0.9025 = -0.3725,
        // on the bicycle -0.2325.
        var rider = Child("Rider", parts.BodyMesh.transform, new Vector3(0f, seatTop + 0.07f - 0.95f * s, seatZ));
        var look = bicycle
            ? new RigLook(Color.Hex(0xE0B48C), Color.Hex(0xF2C230), Color.Hex(0x2A2E3A), Color.Hex(0xEEEEEE), Color.Hex(0xE0B48C), Color.Hex(0x2F7DE1)) { Helmet = true, Accent = Color.Hex(0x222222), Scale = s }
            : new RigLook(Color.Hex(0xE0B48C), Color.Hex(0x26282C), Color.Hex(0x2C3440), Color.Hex(0x111111), Color.Hex(0x141414), info.Body) { Helmet = true, Accent = info.Body, Scale = s };
        var rig = HumanoidRig.Build(rider.transform, look);
        var pts = parts.Points;
        // Starts at the rig's resting hip position, so the hips target agrees with the pose the
        // rig was built in.
        pts.RootPositionTarget = Child("RootPositionTarget", rider.transform, rig.RestLocalPosition(HumanBodyBones.Hips));
        pts.SpineTarget = Child("SpineTarget", rider.transform, Vector3.Zero);
        var anim = rider.AddComponent<Animator>(a =>
        {
            a.rig = rig;
            a.hipsTarget = pts.RootPositionTarget.transform;
            a.spineTarget = pts.SpineTarget.transform;
        });
        var settings = new BikerAnimation.IKSetting
        {
            HandSeperation = bicycle ? 0.24f : 0.3f,
            HandRoll = new Vector3(-7f, 0f, 0f),
            LegSeperation = bicycle ? 0.02f : 0.2f,
            FootRoll = Vector3.Zero,
        };
        settings.IKPoints.rightHand = pts.rightHand; settings.IKPoints.leftHand = pts.leftHand;
        settings.IKPoints.rightFoot = pts.rightFoot; settings.IKPoints.leftFoot = pts.leftFoot;
        var offset = bicycle ? new Vector3(0f, 2.5f, 0.8f) : new Vector3(0f, 1.2f, 0.7f);
        // Runs for live and display riders alike, and only after the four points are set, since
        // the settings carry them in. The live branch passes the same offset on to BikerAnimation,
        // so keep the two in step.
        BikerAnimation.ApplyLayout(settings, pts.SpineTarget, offset);
        if (live)
        {
            rider.AddComponent<BikerAnimation>(b =>
            {
                b.IKSettings = settings;
                b.RootPositionTarget = pts.RootPositionTarget;
                b.SplineTarget = pts.SpineTarget;
                b.splineTargetOffset = offset;
                b.spineForwardLean = !bicycle;
                b.splineLeanAmount = 0.35f;
                b.rootLeanAmount = 0.08f;
            });
            rider.AddComponent<RiderHead>(h =>
            {
                h.animator = anim;
                // Found through the topmost parent, so the rider must already hang under the
                // ride's root and the controller must have been added before BuildRider runs. A
                // display model has no controller, which is why this stays in the live branch.
                h.controller = rider.transform.root.gameObject.GetComponent<ArcadeBikeController>()!;
            });
            if (bicycle)
            {
                var ctrl = rider.transform.root.gameObject;
                rider.AddComponent<PedalCrank>(c =>
                {
                    c.controller = ctrl.GetComponent<ArcadeBikeController>()!;
                    c.crank = parts.Crank!; c.pedalLeft = parts.PedalL!; c.pedalRight = parts.PedalR!;
                    c.wheelRadius = BikeMeshes.BicycleWheelRadius;
                });
            }
        }
        else
        {
            // The still rider is given the hand and foot targets only, so it needs neither a
            // controller nor physics.
            rider.AddComponent<RiderPose>(rp =>
            {
                rp.rightHand = pts.rightHand.transform; rp.leftHand = pts.leftHand.transform;
                rp.rightFoot = pts.rightFoot.transform; rp.leftFoot = pts.leftFoot.transform;
            });
        }
        return rider;
    }

    /// <summary>A visual-only motorbike (optionally with its rider) for menus; its wheels turn slowly.</summary>
    public static GameObject BuildDisplayModel(VehicleInfo info, Transform? parent, bool withRider = true, bool bicycle = false)
    {
        GameObject root = null!;
        Runtime.BuildDeferred(() =>
        {
            root = new GameObject("DisplayBike", parent);
            // Half a unit up matches the tuned sphere radius of 0.5, so the model's root is at
            // ground level just as the spawn position is for a ride.
            var body = Child("Body", root.transform, new Vector3(0f, 0.5f, 0f));
            // With bicycle set, the passed info is ignored in favour of BicycleLook, for the frame
            // here and for the rider below.
            var parts = bicycle ? BuildBicycleVisual(BicycleLook, body.transform) : BuildMotorbikeVisual(info, body.transform);
            parts.WheelF.AddComponent<wheel_rotation>();
            parts.WheelB.AddComponent<wheel_rotation>();
            if (withRider) BuildRider(parts, bicycle, bicycle ? BicycleLook : info, live: false);
        });
        return root;
    }
}

/// <summary>Passes the contacts of this object (the rolling sphere) on to another object (the bike body).</summary>
public class ContactRelay : Component
{
    /// <summary>
    /// Must be set as the relay is added, as Build does, because the handlers use it without a null
    /// check.
    /// </summary>
    public GameObject target = null!;
    public override void OnTriggerEnter(Collider other) => Runtime.SendTriggerEnter(target, other);
    public override void OnTriggerExit(Collider other) => Runtime.SendTriggerExit(target, other);
    /// <summary>
    /// Of the solid contacts only the start is passed on, unlike triggers, where both enter and
    /// exit are. A handler on the body cannot wait for a collision exit from here.
    /// </summary>
    public override void OnCollisionEnter(Collision collision) => Runtime.SendCollisionEnter(target, collision);
}

using System.Numerics;
using Revude.Engine;

namespace Revude;

// Body parts are found by name among the descendants of the object carrying the rig. Each part
// is a joint: its origin is the pivot and its meshes hang off it (on itself or on children), so
// turning a part swings everything below it. Names must be unique inside one figure.
//
// Humans (Kind "human"):
//   Hips                pelvis, under the root; lowered when the figure sinks or falls
//   Spine               lower back, under Hips; carries the torso, Head and both arms
//   Head, Jaw           Head at the top of the neck, Jaw under Head (the chin drops)
//   ArmL, ArmR          shoulders; ForearmL, ForearmR at the elbows (hands hang off them)
//   LegL, LegR          hip joints, under Hips; ShinL, ShinR at the knees; FootL, FootR at the ankles
// Dog (Kind "dog"):
//   Hips                rear of the body at hip height, under the root; HindLegL/R, Tail
//   Spine               front of the body, under Hips; FrontLegL/R, Neck
//   Neck, Head, Jaw     neck base on the shoulders, head on top, jaw under the head
//   EarL, EarR          on the head
//   FrontLegL/R, FrontShinL/R, FrontPawL/R     shoulder, elbow and wrist of each foreleg
//   HindLegL/R, HindShinL/R, HindPawL/R        hip, stifle and hock of each hind leg
//
// A walk places the feet rather than swinging the legs: each foot is planted on the ground and
// slides back under the body exactly as fast as the figure moves, then is lifted and carried
// forward, and the two joints of the leg are solved to reach it. The rest pose of the template
// is the neutral stance, so the ankles' rest height is the height of a planted foot.
//
// Angles are degrees added to each part's rest rotation from the template, in the engine's
// Euler order: +x bends forward (a hanging limb swings backward), +y turns right, +z rolls
// (a hanging limb swings towards +x).

/// <summary>
/// Poses a figure built of primitives from its Animator's flags: walk cycles matched to how fast
/// the figure really moves, idle breathing, searching, attacking, collapsing. A change of flag
/// blends over <see cref="BlendTime"/>.
/// </summary>
public sealed class CharacterRig : Component
{
    /// <summary>"human" or "dog": which parts to look for and which poses to play.</summary>
    public string Kind = "human";
    /// <summary>Ground speed in m/s the walk plays at while the figure stands still (the viewer, a blocked path).</summary>
    public float WalkCycleSpeed = 1.2f;
    /// <summary>Scales the length of a step (1 = the figure's own leg length decides).</summary>
    public float Stride = 1f;
    /// <summary>How high a foot is carried at a slow walk, metres; faster steps lift it more.</summary>
    public float FootLift = 0.08f;
    /// <summary>Forward bend of the back in every upright pose: old people stoop.</summary>
    public float Stoop = 12f;
    public float ArmSwing = 20f;
    /// <summary>The right hand holds a cane: that arm stays forward and swings less.</summary>
    public bool HoldsCane;
    public float BlendTime = 0.2f;

    /// <summary>Names of the parts the figure lacks, comma separated; "" when the figure is complete.</summary>
    public string Missing { get; private set; } = "";
    /// <summary>Smoothed ground speed of the figure, in its own (unscaled) metres per second.</summary>
    public float Speed { get; private set; }
    /// <summary>The pose being played: one of the flags of the kind, or "" for the flagless pose.</summary>
    public string Pose => (names == DogParts ? DogPoses : HumanPoses)[Math.Max(key, 0)];

    static readonly string[] HumanParts =
        { "Hips", "Spine", "Head", "Jaw", "ArmL", "ArmR", "ForearmL", "ForearmR", "LegL", "LegR", "ShinL", "ShinR", "FootL", "FootR" };
    const int Hips = 0, Spine = 1, Head = 2, Jaw = 3, ArmL = 4, ArmR = 5, ForearmL = 6, ForearmR = 7,
        LegL = 8, LegR = 9, ShinL = 10, ShinR = 11, FootL = 12, FootR = 13;
    static readonly string[] HumanPoses = { "idle", "walk", "search", "attack", "die" };

    static readonly string[] DogParts =
        { "Hips", "Spine", "Neck", "Head", "Jaw", "FrontLegL", "FrontLegR", "FrontShinL", "FrontShinR",
          "HindLegL", "HindLegR", "HindShinL", "HindShinR", "Tail", "EarL", "EarR",
          "FrontPawL", "FrontPawR", "HindPawL", "HindPawR" };
    const int DNeck = 2, DHead = 3, DJaw = 4, FLegL = 5, FLegR = 6, FShinL = 7, FShinR = 8,
        HLegL = 9, HLegR = 10, HShinL = 11, HShinR = 12, Tail = 13, EarL = 14, EarR = 15,
        FPawL = 16, FPawR = 17, HPawL = 18, HPawR = 19;
    static readonly string[] DogPoses = { "", "isWalking", "isIdle", "isAttacking", "isEat" };

    const float Tau = MathF.PI * 2f;

    Animator? animator;
    string[] names = HumanParts;
    GameObject?[] parts = Array.Empty<GameObject?>();
    Quaternion[] rest = Array.Empty<Quaternion>(), current = Array.Empty<Quaternion>(), from = Array.Empty<Quaternion>();
    Vector3[] pose = Array.Empty<Vector3>();
    Vector3 hipsRest, hipsOffset, hipsCurrent, hipsFrom;
    // A skirt, if the figure wears one, is squashed flat against the floor while she lies there.
    GameObject? skirt;
    Vector3 skirtRest;
    float flatten, flattenTarget;
    Vector3 lastPosition;
    int key = -1;
    bool posed;
    float poseTime, blendTime, clock, phase, seed, worldScale = 1f;

    // Each leg is a chain of three parts: upper, lower, foot.
    static readonly int[] HumanLegs = { LegL, ShinL, FootL, LegR, ShinR, FootR };
    static readonly int[] DogLegs = { FLegL, FShinL, FPawL, FLegR, FShinR, FPawR, HLegL, HShinL, HPawL, HLegR, HShinR, HPawR };
    int[] legs = HumanLegs;
    Leg[] legShapes = Array.Empty<Leg>();
    float[] restPitch = Array.Empty<float>();

    /// <summary>A leg as the template builds it, in the root's space: bone lengths, hip joint and planted foot.</summary>
    struct Leg
    {
        public float Upper, Lower, HipY, HipZ, FootY, FootZ;
        public readonly float Reach => (Upper + Lower) * 0.995f;
        public readonly float Height => HipY - FootY;
    }

    protected override void Start()
    {
        animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        names = Kind == "dog" ? DogParts : HumanParts;
        int n = names.Length;
        parts = new GameObject?[n];
        rest = new Quaternion[n];
        current = new Quaternion[n];
        from = new Quaternion[n];
        pose = new Vector3[n];
        string missing = "";
        for (int i = 0; i < n; i++)
        {
            var p = GameObject.FindDescendant(names[i]);
            parts[i] = p;
            rest[i] = current[i] = p?.LocalRotation ?? Quaternion.Identity;
            if (p == null) missing = missing.Length == 0 ? names[i] : missing + ", " + names[i];
        }
        Missing = missing;
        if (missing.Length > 0) Log.Warn($"{GameObject.Name}: the {Kind} figure has no {missing}");
        hipsRest = parts[Hips]?.LocalPosition ?? Vector3.Zero;
        skirt = names == HumanParts ? GameObject.FindDescendant("Skirt") : null;
        skirtRest = skirt?.LocalScale ?? Vector3.One;
        restPitch = new float[n];
        for (int i = 0; i < n; i++) restPitch[i] = 2f * MathF.Atan2(rest[i].X, rest[i].W) * MathUtil.Rad2Deg;
        MeasureLegs();
        lastPosition = GameObject.Position;
        worldScale = MathF.Max(1e-3f, MathF.Abs(GameObject.LossyScale.Y));
        // Figures side by side should not breathe and glance in step.
        float h = MathF.Sin(lastPosition.X * 12.9898f + lastPosition.Z * 78.233f) * 43758.547f;
        seed = (h - MathF.Floor(h)) * 50f;
    }

    void MeasureLegs()
    {
        legs = names == DogParts ? DogLegs : HumanLegs;
        legShapes = new Leg[legs.Length / 3];
        Matrix4x4.Invert(GameObject.WorldMatrix, out var toRoot);
        for (int j = 0; j < legShapes.Length; j++)
        {
            var upper = parts[legs[3 * j]];
            var lower = parts[legs[3 * j + 1]];
            var foot = parts[legs[3 * j + 2]];
            if (upper == null || lower == null || foot == null) continue;
            var hip = Vector3.Transform(upper.Position, toRoot);
            var sole = Vector3.Transform(foot.Position, toRoot);
            legShapes[j] = new Leg
            {
                Upper = lower.LocalPosition.Length(), Lower = foot.LocalPosition.Length(),
                HipY = hip.Y, HipZ = hip.Z, FootY = sole.Y, FootZ = sole.Z,
            };
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.Delta * (animator?.Speed ?? 1f);
        if (dt <= 0f || parts.Length == 0) return;
        MeasureSpeed(dt);

        int k = KeyOf(animator?.ActiveFlag ?? "");
        if (k != key)
        {
            key = k;
            poseTime = 0f;
            blendTime = posed ? 0f : BlendTime;
            Array.Copy(current, from, current.Length);
            hipsFrom = hipsCurrent;
        }
        poseTime += dt;
        blendTime += dt;
        clock += dt;

        Array.Clear(pose);
        hipsOffset = Vector3.Zero;
        flattenTarget = 0f;
        if (names == DogParts) PoseDog(dt); else PoseHuman(dt);
        Apply();
        if (skirt != null)
        {
            flatten += (flattenTarget - flatten) * MathF.Min(1f, dt * 10f);
            // Lying on her back the skirt's front faces up: press it down along its local z.
            skirt.LocalScale = new Vector3(skirtRest.X, skirtRest.Y, skirtRest.Z * (1f - 0.7f * flatten));
        }
        posed = true;
    }

    void MeasureSpeed(float dt)
    {
        var p = GameObject.Position;
        var d = p - lastPosition;
        lastPosition = p;
        float dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // A warp is not a stride.
        float raw = dist > 1.5f ? Speed : MathF.Min(dist / dt / worldScale, 15f);
        Speed += (raw - Speed) * MathF.Min(1f, dt * 8f);
    }

    int KeyOf(string flag)
    {
        if (names == DogParts)
            return flag switch
            {
                "isWalking" or "isWalking2" => 1,
                "isIdle" => 2,
                "isAttacking" => 3,
                "isEat" => 4,
                _ => 0,
            };
        return flag switch
        {
            "walk" => 1,
            "search" => 2,
            "attack" => 3,
            "die" => 4,
            _ => 0,
        };
    }

    void Apply()
    {
        float w = BlendTime <= 0f || blendTime >= BlendTime ? 1f : Smooth(blendTime / BlendTime);
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == null) continue;
            var q = rest[i] * Rotation(pose[i]);
            if (w < 1f) q = Quaternion.Lerp(from[i], q, w);
            current[i] = q;
            part.LocalRotation = q;
        }
        hipsCurrent = w < 1f ? Vector3.Lerp(hipsFrom, hipsOffset, w) : hipsOffset;
        if (parts[Hips] is { } hips) hips.LocalPosition = hipsRest + hipsCurrent;
    }

    /// <summary>The engine's Euler rotation (z, then x, then y), skipping axes that do not turn.</summary>
    static Quaternion Rotation(Vector3 degrees)
    {
        var q = Quaternion.Identity;
        if (degrees.Y != 0f)
        {
            var (s, c) = MathF.SinCos(degrees.Y * (MathUtil.Deg2Rad * 0.5f));
            q = new Quaternion(0f, s, 0f, c);
        }
        if (degrees.X != 0f)
        {
            var (s, c) = MathF.SinCos(degrees.X * (MathUtil.Deg2Rad * 0.5f));
            q *= new Quaternion(s, 0f, 0f, c);
        }
        if (degrees.Z != 0f)
        {
            var (s, c) = MathF.SinCos(degrees.Z * (MathUtil.Deg2Rad * 0.5f));
            q *= new Quaternion(0f, 0f, s, c);
        }
        return q;
    }

    /// <summary>
    /// Plants and carries the feet for a walk at ground speed <paramref name="v"/>: a foot on the
    /// ground slides back under the body as fast as the body moves, so it stays put in the world.
    /// The heel rises at both ends of a step (heel strike, push off), which lets a nearly straight
    /// leg reach further; the hips sink as much as the rest of the stride needs, plus <paramref name="bob"/>.
    /// </summary>
    void Walk(float dt, float v, float step, float duty, float maxCadence, float lift, float heel, float maxSink, float bob, ReadOnlySpan<float> offsets)
    {
        if (legShapes.Length == 0 || legShapes[0].Upper <= 0f) return;
        float cycle = MathF.Max(2f * step * legShapes[0].Reach * Stride, v / maxCadence);
        phase += v / cycle * dt;
        phase -= MathF.Floor(phase);

        // The sweep of a planted foot matches the ground covered while it is down, as far as the legs reach.
        float sweep = duty * cycle, sink = 0f;
        for (int j = 0; j < legShapes.Length; j++)
        {
            var leg = legShapes[j];
            float h = leg.Height - maxSink - heel;
            sweep = MathF.Min(sweep, 2f * MathF.Sqrt(MathF.Max(0f, leg.Reach * leg.Reach - h * h)));
        }
        for (int j = 0; j < legShapes.Length; j++)
        {
            var leg = legShapes[j];
            float end = leg.Height - heel - MathF.Sqrt(MathF.Max(0f, leg.Reach * leg.Reach - sweep * sweep * 0.25f));
            sink = MathF.Max(sink, MathF.Max(leg.Height - leg.Reach, end));
        }
        hipsOffset.Y = -sink - bob;

        for (int j = 0; j < legShapes.Length && j < offsets.Length; j++)
        {
            float p = phase + offsets[j];
            p -= MathF.Floor(p);
            float z, y, toe;
            if (p < duty)
            {
                float u = p / duty, edge = 2f * u - 1f;
                z = sweep * (0.5f - u);
                // Toes up as the heel lands, toes down as it pushes off.
                edge = edge * edge * edge * edge;
                y = heel * edge;
                toe = u < 0.5f ? -12f * edge : 20f * edge;
            }
            else
            {
                float q = (p - duty) / (1f - duty);
                z = sweep * (Smooth(q) - 0.5f);
                float up = MathF.Sin(MathF.PI * q);
                y = heel + (lift - heel) * up;
                toe = Lerp(20f, -12f, q) + 10f * up;
            }
            var leg = legShapes[j];
            Reach(j, leg.FootZ - leg.HipZ + z, leg.FootY + y - (leg.HipY + hipsOffset.Y), toe);
        }
    }

    /// <summary>Bends one leg so its foot reaches a point given from the hip joint; the knee points forward.</summary>
    void Reach(int j, float forward, float down, float toe)
    {
        var leg = legShapes[j];
        if (leg.Upper <= 0f) return;
        float a = leg.Upper, b = leg.Lower;
        float d = Math.Clamp(MathF.Sqrt(forward * forward + down * down), MathF.Abs(a - b) + 1e-3f, (a + b) * 0.999f);
        float knee = MathF.PI - MathF.Acos(Math.Clamp((a * a + b * b - d * d) / (2f * a * b), -1f, 1f));
        float toward = MathF.Atan2(forward, -down);
        float open = MathF.Acos(Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f));
        float upper = -(toward + open) * MathUtil.Rad2Deg, lower = knee * MathUtil.Rad2Deg;
        int u = legs[3 * j], l = legs[3 * j + 1], f = legs[3 * j + 2];
        pose[u].X = upper - restPitch[u];
        pose[l].X = lower - restPitch[l];
        pose[f].X = toe - upper - lower - restPitch[f];
    }

    // ---- humans ----

    void PoseHuman(float dt)
    {
        switch (key)
        {
            case 1: HumanWalk(dt); break;
            case 2: HumanSearch(); break;
            case 3: HumanAttack(); break;
            case 4: HumanDie(); break;
            default: HumanIdle(); break;
        }
    }

    void HumanIdle()
    {
        float t = clock + seed;
        float breathe = MathF.Sin(t * (Tau / 3.6f));
        float sway = MathF.Sin(t * (Tau / 6.5f));
        // Mostly looking ahead; now and then a slow turn of the head to one side.
        float glance = MathF.Sin(t * 0.37f);
        glance *= glance * glance;
        float back = Stoop + 1.5f * breathe;
        hipsOffset.Y = -0.01f;
        pose[Hips] = new Vector3(0f, 0f, 1.5f * sway);
        pose[Spine] = new Vector3(back, 0f, -1.5f * sway);
        pose[Head] = new Vector3(-back * 0.8f + 2f * MathF.Sin(t * 0.9f), 45f * glance, 4f * glance);
        pose[Jaw].X = 3f;
        float arms = back * 0.7f + 2f * breathe;
        pose[ArmL] = new Vector3(arms, 0f, -4f);
        pose[ArmR] = new Vector3(HoldsCane ? -12f : arms, 0f, 4f);
        pose[ForearmL].X = -14f;
        pose[ForearmR].X = HoldsCane ? -22f : -14f;
        pose[LegL] = new Vector3(-4f, 0f, -1.5f * sway);
        pose[LegR] = new Vector3(-4f, 0f, -1.5f * sway);
        pose[ShinL].X = pose[ShinR].X = 8f;
        pose[FootL].X = pose[FootR].X = -4f;
    }

    void HumanWalk(float dt)
    {
        float v = Speed > 0.05f ? Speed : WalkCycleSpeed;
        // Old legs: short steps, feet long on the ground; faster means longer, lower strides.
        float step = Math.Clamp(0.35f + 0.17f * v, 0.4f, 0.85f);
        float duty = Lerp(0.62f, 0.52f, Math.Clamp((v - 1f) / 1.6f, 0f, 1f));
        float lift = FootLift * Math.Clamp(0.6f + 0.3f * v, 0.7f, 1.5f);
        float bob = 0.012f * (0.5f + 0.5f * MathF.Cos(2f * Tau * phase));
        Span<float> offsets = stackalloc float[2];
        offsets[0] = 0f;
        offsets[1] = 0.5f;
        Walk(dt, v, step, duty, 2.3f, lift, 0.05f, 0.12f, bob, offsets);

        // s is 1 when the left foot is furthest forward.
        float s = MathF.Cos(Tau * phase), c = MathF.Sin(Tau * phase);
        pose[Hips] = new Vector3(0f, 5f * s, 2f * c);
        float back = Stoop + 6f;
        pose[Spine] = new Vector3(back, -9f * s, -2f * c);
        pose[Head] = new Vector3(-back * 0.8f - 2f * MathF.Cos(2f * Tau * phase), 4f * s, 0f);

        // Arms hang from a bent back, so they are turned back by most of its bend to hang straight down.
        float hang = back * 0.7f;
        pose[ArmL] = new Vector3(hang + ArmSwing * s, 0f, -5f);
        pose[ForearmL].X = -18f - 14f * MathF.Max(0f, -s);
        if (HoldsCane)
        {
            pose[ArmR] = new Vector3(-14f - ArmSwing * 0.6f * s, 0f, 6f);
            pose[ForearmR].X = -26f;
        }
        else
        {
            pose[ArmR] = new Vector3(hang - ArmSwing * s, 0f, 5f);
            pose[ForearmR].X = -18f - 14f * MathF.Max(0f, s);
        }
    }

    void HumanSearch()
    {
        float t = poseTime;
        float look = MathF.Sin(t * (Tau / 2.8f));
        float back = Stoop + 16f;
        hipsOffset.Y = -0.04f;
        pose[Hips].Y = 5f * look;
        pose[Spine] = new Vector3(back, 12f * look, 0f);
        pose[Head] = new Vector3(-back * 0.9f - 6f, 42f * look, 6f * look);
        pose[Jaw].X = 6f;
        // One hand out in front, feeling for walls and doors in the dark.
        pose[ArmR] = new Vector3(-95f - back * 0.6f + 6f * MathF.Sin(t * 2.3f), 0f, 10f + 6f * look);
        pose[ForearmR].X = -14f;
        pose[ArmL] = new Vector3(back * 0.7f, 0f, -8f);
        pose[ForearmL].X = -35f;
        pose[LegL].X = -12f;
        pose[ShinL].X = 20f;
        pose[FootL].X = -8f;
        pose[LegR].X = -4f;
        pose[ShinR].X = 12f;
        pose[FootR].X = -8f;
    }

    void HumanAttack()
    {
        const float period = 0.7f;
        float u = poseTime / period;
        u -= MathF.Floor(u);
        // A slow wind-up over the head, a fast blow down and forward, a short hold.
        float a = u < 0.5f ? Smooth(u / 0.5f) : u < 0.7f ? 1f - Smooth((u - 0.5f) / 0.2f) : 0f;
        float lean = Lerp(24f, -6f, a);
        hipsOffset = new Vector3(0f, -0.06f, 0.05f);
        pose[Spine].X = Stoop + lean;
        pose[Head].X = -lean * 0.8f - 8f;
        pose[Jaw].X = Lerp(25f, 8f, a);
        float arm = Lerp(-25f, -165f, a);
        pose[ArmL] = new Vector3(arm, 0f, -12f + 4f * a);
        // A cane is brought down from shoulder height: raised any higher it would scrape the ceiling.
        pose[ArmR] = new Vector3(HoldsCane ? Lerp(-40f, -110f, a) : arm, 0f, 12f - 4f * a);
        pose[ForearmL].X = Lerp(-10f, -45f, a);
        pose[ForearmR].X = HoldsCane ? Lerp(-10f, -20f, a) : pose[ForearmL].X;
        pose[LegL].X = -22f;
        pose[ShinL].X = 25f;
        pose[FootL].X = -3f;
        pose[LegR].X = 12f;
        pose[ShinR].X = 12f;
        pose[FootR].X = -20f;
    }

    void HumanDie()
    {
        // The knees give first, then the body topples back and lies on the floor, arms fallen
        // beside it, feet lolling outwards and the head turned aside.
        float k = Smooth(poseTime / 0.35f);
        float f = Smooth((poseTime - 0.3f) / 0.55f);
        float kneel = -0.38f;
        float lying = 0.13f - hipsRest.Y;
        hipsOffset = new Vector3(0f, Lerp(kneel * k, lying, f), -0.15f * k);
        pose[Hips].X = -88f * f;
        pose[Spine] = new Vector3(Lerp(Stoop + 20f * k, -2f, f), 0f, 0f);
        pose[Head] = new Vector3(Lerp(20f * k, -8f, f), 35f * f, 6f * f);
        pose[Jaw].X = 18f * f;
        // The arms stay low by the body, so the hands never cross the head on the way down.
        pose[ArmL] = new Vector3(Lerp(10f, 4f, f), 0f, Lerp(-10f, -28f, f));
        pose[ArmR] = new Vector3(Lerp(10f, 6f, f), 0f, Lerp(10f, 34f, f));
        pose[ForearmL].X = Lerp(-20f, -10f, f);
        pose[ForearmR].X = Lerp(-20f, -16f, f);
        pose[LegL] = new Vector3(Lerp(-70f * k, -6f, f), 0f, -6f * f);
        pose[LegR] = new Vector3(Lerp(-70f * k, -24f, f), 0f, 8f * f);
        pose[ShinL].X = Lerp(105f * k, 8f, f);
        pose[ShinR].X = Lerp(105f * k, 40f, f);
        // Toes point away along the legs: a foot standing up on its heel reads as an empty boot.
        pose[FootL] = new Vector3(Lerp(-35f * k, 55f, f), 0f, -15f * f);
        pose[FootR] = new Vector3(Lerp(-35f * k, 45f, f), 0f, 15f * f);
        flattenTarget = f;
    }

    // ---- dog ----

    void PoseDog(float dt)
    {
        switch (key)
        {
            case 1: DogWalk(dt); break;
            case 2: DogIdle(); break;
            case 3: DogAttack(); break;
            case 4: DogEat(); break;
            default: DogLying(); break;
        }
    }

    void DogWalk(float dt)
    {
        float v = Speed > 0.05f ? Speed : WalkCycleSpeed;
        // A trot on diagonal pairs; at a run the pairs merge into a gallop.
        float gallop = Smooth((v - 4.5f) / 3f);
        float step = Math.Clamp(0.4f + 0.12f * v, 0.45f, 1f);
        float duty = Lerp(0.55f, 0.38f, gallop);
        float bob = Lerp(0.012f * (0.5f + 0.5f * MathF.Cos(2f * Tau * phase)), 0.04f * (0.5f + 0.5f * MathF.Sin(Tau * phase)), gallop);
        Span<float> offsets = stackalloc float[4];
        offsets[0] = 0f;
        offsets[1] = Lerp(0.5f, 0.1f, gallop);
        offsets[2] = 0.5f;
        offsets[3] = Lerp(0f, 0.6f, gallop);
        Walk(dt, v, step, duty, 3.6f, FootLift, 0.02f, 0.09f, bob, offsets);

        float s = MathF.Sin(Tau * phase), bounce = MathF.Cos(2f * Tau * phase);
        pose[Hips] = new Vector3(3f * gallop * s, 0f, 2f * (1f - gallop) * s);
        pose[Spine].X = 6f * gallop * MathF.Sin(Tau * phase + 1f);
        pose[DNeck].X = 8f + 4f * bounce + 10f * gallop;
        pose[DHead].X = -8f - 4f * bounce - 8f * gallop;
        pose[DJaw].X = 5f + 14f * gallop;
        pose[Tail] = new Vector3(25f, 0f, 25f * MathF.Sin(clock * (Tau * 2.2f)));
        pose[EarL].X = pose[EarR].X = -10f - 20f * gallop;
    }

    void DogIdle()
    {
        float t = clock + seed;
        float pant = MathF.Sin(t * (Tau * 2.6f));
        float glance = MathF.Sin(t * 0.41f);
        glance *= glance * glance;
        pose[Spine].X = 0.8f * pant;
        pose[DNeck].X = 2f * MathF.Sin(t * 0.7f);
        pose[DHead] = new Vector3(-2f, 35f * glance, 5f * glance);
        pose[DJaw].X = 16f + 8f * pant;
        pose[Tail] = new Vector3(-5f, 0f, 12f * MathF.Sin(t * (Tau * 0.5f)));
        pose[EarL].X = pose[EarR].X = 4f * glance;
    }

    void DogAttack()
    {
        const float period = 0.55f;
        float u = poseTime / period;
        u -= MathF.Floor(u);
        // Spring forward, snap, settle back into a crouch.
        float l = u < 0.3f ? Smooth(u / 0.3f) : 1f - Smooth((u - 0.3f) / 0.7f);
        hipsOffset = new Vector3(0f, -0.06f + 0.03f * l, 0.18f * l);
        pose[Hips].X = -4f * l;
        pose[Spine].X = 6f - 4f * l;
        pose[FLegL].X = pose[FLegR].X = -30f * l;
        pose[FShinL].X = pose[FShinR].X = 10f;
        pose[HLegL].X = pose[HLegR].X = 15f * l - 10f;
        pose[HShinL].X = pose[HShinR].X = 10f - 10f * l;
        pose[DNeck].X = 25f;
        pose[DHead] = new Vector3(-30f, 5f * MathF.Sin(poseTime * 9f), 0f);
        pose[DJaw].X = 38f * MathF.Abs(MathF.Sin(poseTime * (MathF.PI * 3.6f)));
        pose[EarL].X = pose[EarR].X = -35f;
        pose[Tail] = new Vector3(45f, 0f, 3f * MathF.Sin(poseTime * 20f));
    }

    void DogEat()
    {
        float t = clock;
        pose[Spine].X = 12f;
        pose[FLegL].X = pose[FLegR].X = -22f;
        pose[FShinL].X = pose[FShinR].X = 30f;
        pose[HLegL].X = pose[HLegR].X = 6f;
        pose[DNeck].X = 75f;
        pose[DHead] = new Vector3(30f, 0f, 8f * MathF.Sin(t * (Tau * 1.4f)));
        pose[DJaw].X = 12f * (0.5f + 0.5f * MathF.Sin(t * (Tau * 2.8f)));
        pose[Tail] = new Vector3(10f, 0f, 15f * MathF.Sin(t * (Tau * 0.8f)));
    }

    void DogLying()
    {
        // Stunned: it sags and rolls onto its side, legs limp, still breathing.
        float f = Smooth(poseTime / 0.6f);
        float lying = 0.22f - hipsRest.Y;
        hipsOffset.Y = lying * f;
        pose[Hips].Z = 90f * f;
        pose[Spine].X = 1.5f * MathF.Sin(clock * (Tau * 0.4f));
        pose[FLegL].X = -25f * f;
        pose[FLegR].X = -12f * f;
        pose[FShinL].X = 25f * f;
        pose[FShinR].X = 35f * f;
        pose[HLegL].X = -10f * f;
        pose[HLegR].X = -22f * f;
        pose[HShinL].X = pose[HShinR].X = -15f * f;
        pose[DNeck].X = -15f * f;
        pose[DHead] = new Vector3(10f * f, 0f, -10f * f);
        pose[DJaw].X = 8f * f;
        pose[EarL].X = pose[EarR].X = -10f * f;
        pose[Tail].X = 60f * f;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}

using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// What the two bad-end cameras share: a table of thirteen phase lengths stepped through by the
/// frame time, the look target they drag about, the sound of the player being dragged, and the
/// death panel at the end. Phase 13 and later do nothing.
/// </summary>
public abstract class BadEndCamera : Component
{
    public Vector3 CamPos, LookPos;
    public GameObject? LookCamera1;
    public AudioSource? Drag;
    public float[] TimerLook = new float[13];
    public float TimerMove = 17.5f;
    public int StateLook;

    /// <summary>The phase lengths in seconds.</summary>
    protected abstract float[] Phases { get; }

    /// <summary>The bad end this camera films (0 the granny's, 1 the grandpa's).</summary>
    protected abstract int Number { get; }

    /// <summary>The name of the look target in the scene.</summary>
    protected abstract string LookTargetName { get; }

    protected override void Start()
    {
        BeforeStart();
        if (VariblesGlobal.BadEndNumber != Number)
        {
            DestroyObject(GameObject);
            return;
        }
        Array.Copy(Phases, TimerLook, TimerLook.Length);
        CamPos = GameObject.Position;
        LookCamera1 = Find(LookTargetName);
        LookPos = LookCamera1?.Position ?? GameObject.Position + GameObject.Forward;
        Drag = GetComponent<AudioSource>();
    }

    /// <summary>What runs at start whichever bad end plays.</summary>
    protected virtual void BeforeStart() { }

    /// <summary>
    /// Counts the current phase down; when it runs out the next one begins, acting in the same
    /// frame. The time a phase overran is taken off the next one, so the timetable does not drift
    /// a frame later with every phase.
    /// </summary>
    protected void PhaseRule()
    {
        if (StateLook > 12) return;
        TimerLook[StateLook] -= Time.Delta;
        if (TimerLook[StateLook] >= 0f) return;
        float over = TimerLook[StateLook];
        StateLook += 1;
        if (StateLook <= 12) TimerLook[StateLook] += over;
    }

    /// <summary>Moves the look target by a rate per second.</summary>
    protected void MoveLook(float x, float y, float z)
    {
        float dt = Time.Delta;
        LookPos += new Vector3(x * dt, y * dt, z * dt);
        if (LookCamera1 != null) LookCamera1.Position = LookPos;
    }

    protected void LookAtTarget()
    {
        if (LookCamera1 != null) GameObject.LookAt(LookCamera1.Position);
    }

    protected void Sound(string template) => World.Instantiate(template, GameObject.Position, Quaternion.Identity);

    /// <summary>Lets the camera fall as a body, pushed by a force.</summary>
    protected void Throw(Vector3 force)
    {
        var body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        if (GetComponent<Collider>() == null)
        {
            var ball = GameObject.AddComponent<Collider>();
            ball.Shape = ColliderShape.Sphere;
            ball.Size = new Vector3(0.3f);
            // A camera is no obstacle for the dogs: the map must not be rebuilt as it turns.
            ball.IgnoredByNavigation = true;
        }
        body.Mass = 3f;
        body.AngularDrag = 0.5f;
        body.AddForce(force, ForceMode.Force);
    }

    /// <summary>Lays the camera to rest where it fell: no more body, nothing to collide with.</summary>
    protected void Land()
    {
        DestroyComponent(GetComponent<Rigidbody>());
        DestroyComponent(GetComponent<Collider>());
    }

    /// <summary>The panel that ends a bad end and leads back to the menu.</summary>
    public static void ShowDeathPanel(World world)
    {
        var canvas = world.Find("Canvas");
        var panel = canvas != null ? world.Instantiate("UI/PanelDeath", canvas) : null;
        if (panel != null) panel.Name = "mPanelDead";
    }
}

/*
 * Runs a guard as a state machine around DefaultPosition, his post. BeforeStateStep turns a raised
 * State2 into a new goal, Walk follows PositionGo through GoDefault, and Search waits five seconds
 * and then makes the post the goal again. CameraPosition is refreshed only while walking, and
 * GoDefault reads it to tell standing guard from arriving somewhere else. The goal, the alarm and
 * that flag are static, so other code can reach them without the instance.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// The grandpa: a guard at his post. He leaves it to chase the player or when a camera zone
/// raises the alarm, searches where he arrives, and walks back. The stun gun fells him for 200 s.
/// </summary>
public sealed class HumanPa : OldPerson
{
    static readonly string[] AnimFlags = { "die", "search", "idle", "attack", "walk" };

    public static Vector3 PositionGo;
    public static Vector3 PositionOld;
    /// <summary>Whether he stands at his post; the camera zones only call him from there.</summary>
    public static bool CameraPosition = true;
    /// <summary>The alarm: 1 sends him to where the player is now.</summary>
    public static int State2;

    public GameObject? CameraGrandPA { get => deathCamera; set => deathCamera = value; }
    public Vector3 CameraGrandPApos { get => deathCameraPos; set => deathCameraPos = value; }
    public Vector3 CameraGrandPArot { get => deathCameraRot; set => deathCameraRot = value; }
    public Vector3 HumanPAPos { get => home; set => home = value; }
    public Vector3 DefaultPosition;
    public float AngleSee = 150f;

    protected override string[] Flags => AnimFlags;
    protected override string DeathCameraName => "CameraGrandPA";
    protected override int SeeFlag { get => VariblesGlobal.PaSee; set => VariblesGlobal.PaSee = value; }
    protected override Vector3 PositionGoValue { get => PositionGo; set => PositionGo = value; }
    protected override Vector3 PositionOldValue { get => PositionOld; set => PositionOld = value; }
    public override float AngleSeeValue { get => AngleSee; set => AngleSee = value; }

    protected override void SceneStart()
    {
        var post = Find("PosGrandPA");
        // Without a marker object in the scene, the spot where he starts becomes his post.
        var p = post?.Position ?? GameObject.Position;
        PositionGo = p;
        DefaultPosition = p;
        HumanPAPos = p;
        SetAnimate("idle");
        StoreDeathCamera();
        DestroyObject(post);
        switch (VariblesGlobal.GameMode)
        {
            case 3: AngleSee = 100f; if (agent != null) agent.Speed = 2.0f; break;
            case 2: AngleSee = 180f; if (agent != null) agent.Speed = 3.8f; break;
        }
    }

    protected override void BeforeStateStep()
    {
        if (State2 == 1)
        {
            // The alarm is used up even when there is no player. Only the goal changes, not State,
            // so he follows it through the Walk step.
            State2 = 0;
            if (Player != null) PositionGo = Player.Position;
        }
    }

    protected override void StateStep()
    {
        switch (State)
        {
            case Walk:
                // This must come before GoDefault, which reads CameraPosition in the same step.
                // More than 1 unit from the post counts as being away.
                if (Vector3.Distance(GameObject.Position, DefaultPosition) > 1f) CameraPosition = false;
                else
                {
                    CameraPosition = true;
                    SetAnimate("idle");
                }
                GoDefault();
                break;
            case Search:
                SetAnimate("search");
                TimerSearch -= Time.Delta;
                if (TimerSearch <= 0f)
                {
                    State = Walk;
                    PositionGo = DefaultPosition;
                }
                break;
            case Stunned: StunnedStep(); break;
            case Attack: AttackStep(); break;
            case Blackout: BlackoutStep(); break;
        }
    }

    public void GoDefault()
    {
        // Within 2 units of the goal the flag decides: at his post he simply keeps the post as
        // goal, elsewhere he searches. For example, 1.5 units from an alarm goal and 10 from the
        // post, he starts a 5 s search.
        if (Vector3.Distance(GameObject.Position, PositionGo) > 2f) SetAnimate("walk");
        else if (CameraPosition) PositionGo = DefaultPosition;
        else
        {
            State = Search;
            TimerSearch = 5f;
        }
        // Sent last so that the agent gets the goal as the branches above left it.
        agent?.SetDestination(PositionGo);
    }

    protected override void Unstick() => PositionGo = DefaultPosition;

    protected override void Laugh()
    {
        // Only two of the drawn values have a sound; on the others he stays silent.
        switch (World.Random.Range(0, 4))
        {
            case 0: Sound("soundHuman/SoundGrandpaLaught1"); break;
            case 1: Sound("soundHuman/SoundRevudeLaught1"); break;
        }
    }

    protected override int BadEnd => 1;

    protected override void Stun()
    {
        TimerDie = 200f;
        State = Stunned;
    }
}

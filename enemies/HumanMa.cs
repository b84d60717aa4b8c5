/*
 * Runs one enemy as a state machine, with StateStep handling the current State each time it is
 * called. Walk heads for PositionGo and turns into Search on arrival, and Search counts down,
 * picks a random landmark of the scene and walks again. Attack and Blackout use the steps shared
 * through OldPerson, and Stun sets the timer that belongs to Stunned. The goal is static, so code
 * outside the instance can redirect her by writing it.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// The granny: walks between pieces of furniture and garden things, searches where she arrives,
/// hears noises, sees the player, chases, and catches him within 2 units. The stun gun puts
/// her to sleep for two minutes.
/// </summary>
public sealed class HumanMa : OldPerson
{
    static readonly string[] AnimFlags = { "die", "search", "idle", "attack", "walk" };
    static readonly string[] PatrolGame = { "table45", "ChairMainRoom", "pumpkin371", "kitchenFridge", "sideTable_4" };
    static readonly string[] PatrolGame2 = { "campfireStones", "treeStump1", "Stairs758", "treeStump2" };

    /// <summary>Where she heads next; noises and some hiding places write it.</summary>
    public static Vector3 PositionGo;
    public static Vector3 PositionOld;

    /// <summary>
    /// These properties forward to fields of the base class under scene-specific names, so a write
    /// through either name changes the same value.
    /// </summary>
    public GameObject? CameraGrandMA { get => deathCamera; set => deathCamera = value; }
    public Vector3 CameraGrandMApos { get => deathCameraPos; set => deathCameraPos = value; }
    public Vector3 CameraGrandMArot { get => deathCameraRot; set => deathCameraRot = value; }
    public Vector3 HumanMaPos { get => home; set => home = value; }
    public float AngleSee = 130f;

    protected override string[] Flags => AnimFlags;
    protected override string DeathCameraName => "CameraGrandMA";
    protected override int SeeFlag { get => VariblesGlobal.MaSee; set => VariblesGlobal.MaSee = value; }
    protected override Vector3 PositionGoValue { get => PositionGo; set => PositionGo = value; }
    protected override Vector3 PositionOldValue { get => PositionOld; set => PositionOld = value; }
    public override float AngleSeeValue { get => AngleSee; set => AngleSee = value; }

    protected override void SceneStart()
    {
        // In a scene other than these two no landmark is looked up, and PositionGo keeps whatever
        // value the static already held.
        var first = sceneName switch { "game" => "table45", "game2" => "Stairs758", _ => null };
        var target = first != null ? Find(first) : null;
        if (target != null) PositionGo = target.Position;
        HumanMaPos = GameObject.Position;
        SetAnimate("walk");
        StoreDeathCamera();
        // Modes 2 and 3 replace both sight angle and speed; other modes keep 130 degrees and the
        // agent's own speed.
        switch (VariblesGlobal.GameMode)
        {
            case 3: AngleSee = 90f; if (agent != null) agent.Speed = 1.8f; break;
            case 2: AngleSee = 160f; if (agent != null) agent.Speed = 3.5f; break;
        }
    }

    protected override void StateStep()
    {
        switch (State)
        {
            case Walk:
                SetAnimate("walk");
                GoDefault();
                break;
            case Search:
                SetAnimate("search");
                TimerSearch -= Time.Delta;
                if (TimerSearch <= 0f)
                {
                    GeneratePosition();
                    State = Walk;
                }
                break;
            case Stunned: StunnedStep(); break;
            case Attack: AttackStep(); break;
            case Blackout: BlackoutStep(); break;
        }
    }

    public void GoDefault()
    {
        agent?.SetDestination(PositionGo);
        if (Reached(PositionGo, 2f))
        {
            // The timer is set together with the state because Search only counts down: 5 s here
            // means a new goal five seconds later.
            State = Search;
            TimerSearch = 5f;
        }
    }

    public void GeneratePosition()
    {
        SetAnimate("walk");
        var table = sceneName switch { "game" => PatrolGame, "game2" => PatrolGame2, _ => null };
        if (table == null) return;
        // The draw may return the landmark she is standing at, in which case the next Walk step
        // goes straight back to Search. A landmark that is not found leaves the old goal in place.
        var target = Find(table[World.Random.Range(0, table.Length)]);
        if (target != null) PositionGo = target.Position;
    }

    protected override void Unstick() => GeneratePosition();

    protected override void Laugh()
    {
        if (World.Random.Range(0, 3) == 0) Sound("soundHuman/SoundRevudeLaught2");
    }

    protected override int BadEnd => 0;

    protected override void Stun()
    {
        TimerDie = 120f;
        State = Stunned;
    }
}

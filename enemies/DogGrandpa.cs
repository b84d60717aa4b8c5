/*
 * Steers the chapter 2 dog through the hooks that Enemy.Update calls each frame: sighting, state
 * step, stuck check, then AfterFrame. PositionGo holds the current target: OnSighting and
 * GeneratePosition write it, GoDefault walks to it, and Walk and Search alternate between arriving
 * and choosing again. A sighting within 2 starts Attack, then Blackout, which run on timers and
 * end in a chapter reload or a return to the spawn point. AfterFrame switches to Eat when meat is
 * near. SceneStart finds the door, grandpa and meat that these steps read.
 */
using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// The grandpa's dog in chapter 2: it escorts the grandpa, later patrols four posts, runs fast
/// once it has seen the player and remembers him for 4 s, and forgets everything for meat.
/// Caught by it before the dark-key door is open, the player starts the chapter again.
/// </summary>
public sealed class DogGrandpa : Enemy
{
    /// <summary>
    /// SetAnimate clears these before setting one. A name outside the list, such as "walk" or
    /// "die", leaves them all off and mutes the steps.
    /// </summary>
    static readonly string[] AnimFlags = { "isIdle", "isWalking", "isWalking2", "isAttacking", "isEat" };

    /// <summary>
    /// Static, so the target is shared by all instances and outlives a scene load; SceneStart sets
    /// it anew.
    /// </summary>
    public static Vector3 PositionGo;
    public static Vector3 PositionOld;

    public GameObject? GrandPA, gm_meat, doorKeyDark;
    public Vector3 DogPos1, DogPos2, DogPos3, DogPos0;
    public GameObject? CameraGrandMA { get => deathCamera; set => deathCamera = value; }
    public Vector3 CameraGrandMApos { get => deathCameraPos; set => deathCameraPos = value; }
    public Vector3 CameraGrandMArot { get => deathCameraRot; set => deathCameraRot = value; }
    public Vector3 HumanMaPos { get => home; set => home = value; }
    public float TimerEat;
    /// <summary>
    /// Sees compares this unhalved with the angle between the dog's facing and the player, and
    /// ignores it within CloseRange.
    /// </summary>
    public float AngleSee = 210f;

    Door? darkDoor;

    public DogGrandpa() => TimerAttack = 1.5f;

    protected override string[] Flags => AnimFlags;
    protected override string DeathCameraName => "CameraDogPA";
    protected override int SeeFlag { get => VariblesGlobal.DogSee; set => VariblesGlobal.DogSee = value; }
    protected override Vector3 PositionGoValue { get => PositionGo; set => PositionGo = value; }
    protected override Vector3 PositionOldValue { get => PositionOld; set => PositionOld = value; }
    public override float AngleSeeValue { get => AngleSee; set => AngleSee = value; }
    protected override float CloseRange => 12f;
    /// <summary>
    /// When this runs out without a new sighting, Update clears SeeFlag and points PositionGo once
    /// more at wherever the player is then.
    /// </summary>
    protected override float SightMemory => 4f;
    protected override string IdleFlag => "isIdle";
    protected override bool IsWalkFlag(string flag) => flag is "isWalking" or "isWalking2";
    /// <summary>
    /// While eating, this also keeps OnSighting from raising the speed or replacing PositionGo.
    /// </summary>
    protected override bool MayLook => State != Stunned && State != Eat;

    /// <summary>Whether the dark-key door is still locked (a missing door counts as open).</summary>
    bool DarkDoorLocked => darkDoor != null && !darkDoor.IsDestroyed && darkDoor.Lock;

    /// <summary>Whether a catch now starts chapter 2 again instead of waking the player at the start.</summary>
    public bool CatchRestartsChapter => DarkDoorLocked;

    protected override void SceneStart()
    {
        TimerEat = 0f;
        var posts = new[] { "DogPos0", "DogPos1", "DogPos2", "DogPos3" };
        var found = new GameObject?[4];
        for (int i = 0; i < 4; i++) found[i] = Find(posts[i]);
        DogPos0 = found[0]?.Position ?? GameObject.Position;
        DogPos1 = found[1]?.Position ?? GameObject.Position;
        DogPos2 = found[2]?.Position ?? GameObject.Position;
        DogPos3 = found[3]?.Position ?? GameObject.Position;
        doorKeyDark = Find("doorKeyDark");
        darkDoor = doorKeyDark?.GetComponent<Door>();
        GrandPA = Find("GrandPA");
        if (agent != null) agent.Speed = 3.6f;
        // State starts as Walk, so this is the first place the dog heads for.
        PositionGo = GrandPA?.Position ?? GameObject.Position;
        HumanMaPos = GameObject.Position;
        SetAnimate("walk");
        StoreDeathCamera();
        // The posts only mark places; their positions are copied above, so they can go.
        foreach (var f in found) DestroyObject(f);
        gm_meat = Find("gm_meat");
        switch (VariblesGlobal.GameMode)
        {
            case 2: AngleSee = 240f; break;
            case 3: AngleSee = 140f; break;
        }
    }

    protected override void OnSighting(float distance)
    {
        if (agent != null) agent.Speed = 9f;
        TimerSee = 0f;
        SeeFlag = 1;
        TimerSearch = 0f;
        // The state test keeps a catch in progress from starting over and playing the sound twice.
        if (distance <= 2f && State != Attack && State != Blackout)
        {
            State = Attack;
            Sound("sound/soundDogAttack");
        }
        PositionGo = Player!.Position;
    }

    protected override void StateStep()
    {
        switch (State)
        {
            case Walk:
                SetAnimate("isWalking");
                GoDefault();
                break;
            case Search:
                SetAnimate("isIdle");
                TimerSearch -= Time.Delta;
                if (TimerSearch <= 0f)
                {
                    GeneratePosition();
                    State = Walk;
                }
                break;
            case Stunned: StunnedStep(); break;
            case Attack:
                VariblesGlobal.PlayerHide = 1;
                VariblesGlobal.tCanvasBlood = 1;
                HoldThePlayer();
                // Counts 1.5 s of biting before the blow, and is refilled below for the next
                // catch.
                TimerAttack -= Time.Delta;
                if (TimerAttack > 0f) SetAnimate("isAttacking");
                else
                {
                    Knockdown(40f);
                    TimerAttack = 1.5f;
                    State = Blackout;
                    Sound("sound/deadman");
                    SetAnimate("isIdle");
                }
                break;
            case Blackout:
                TimerAttackOfftime -= Time.Delta;
                if (TimerAttackOfftime <= 0f)
                {
                    // Runs before either outcome, because it sets PlayerHide back to 0 and Sees
                    // fails while that is not 0.
                    WakeThePlayer();
                    State = Search;
                    if (DarkDoorLocked)
                    {
                        var canvas = Find("Canvas");
                        var panel = canvas != null ? World.Instantiate("UI/PanelLoad", canvas) : null;
                        if (panel != null) panel.Name = "PanelLoad";
                        World.Scenes.Load("game2");
                    }
                    else
                    {
                        PlayerToSpawn();
                        TeleporteT(HumanMaPos);
                    }
                }
                break;
            case Eat:
                // AfterFrame fills this with 60 and zeroes it when the meat is more than 7 away,
                // which ends the meal on the next frame.
                TimerEat -= Time.Delta;
                if (TimerEat > 0f)
                {
                    if (gm_meat != null)
                    {
                        agent?.SetDestination(gm_meat.Position);
                        if (Vector3.Distance(gm_meat.Position, GameObject.Position) <= 2f) SetAnimate("isEat");
                    }
                }
                else
                {
                    if (agent != null) agent.Speed = 9f;
                    // AfterFrame runs later this same frame and would start another meal if the
                    // meat still lay within 7.
                    if (gm_meat != null) gm_meat.Position = VariblesGlobal.game2_meatCoor;
                    State = Walk;
                }
                break;
        }
    }

    protected override void AfterFrame()
    {
        if (gm_meat == null || gm_meat.IsDestroyed) return;
        float d = Vector3.Distance(gm_meat.Position, GameObject.Position);
        if (d > 7f) { TimerEat = 0f; return; }
        // Without the Eat test the timer would be refilled to 60 each frame and the meal would not
        // end.
        if (State is Attack or Blackout or Eat) return;
        if (agent != null) agent.Speed = 3f;
        TimerEat = 60f;
        State = Eat;
        if (Player != null && Vector3.Distance(Player.Position, GameObject.Position) <= 10f)
            InfoBox.Show(World, VariblesGlobalText.Text51);
    }

    public void GoDefault()
    {
        // Straight-line distance: at 3 away the dog keeps walking, at 2.5 it counts as arrived.
        if (Vector3.Distance(GameObject.Position, PositionGo) > 2.5f) agent?.SetDestination(PositionGo);
        else
        {
            State = Search;
            // Nonzero means patrol, with a 5 s wait at each post. At zero the wait is nil, so the
            // next frame's Search step reads the grandpa's position again and the dog keeps
            // following him.
            if (VariblesGlobal.game2_PosGrandPA != 0)
            {
                TimerSearch = 5f;
                if (agent != null) agent.Speed = 9f;
            }
            else TimerSearch = 0f;
        }
    }

    public void GeneratePosition()
    {
        SetAnimate("isWalking");
        if (VariblesGlobal.game2_PosGrandPA == 0)
        {
            if (GrandPA != null) PositionGo = GrandPA.Position;
            return;
        }
        int n = DarkDoorLocked ? 2 : 4;
        PositionGo = World.Random.Range(0, n) switch { 0 => DogPos0, 1 => DogPos1, 2 => DogPos2, _ => DogPos3 };
        // Checked after the draw so that a held item overrides it, even for a post outside the
        // range used while the door is locked.
        if (VariblesGlobal.SelectObject == "canoePaddle") PositionGo = DogPos2;
        if (VariblesGlobal.SelectObject == "Wood") PositionGo = DogPos3;
    }

    /// <summary>
    /// Called after more than 6 s of standing still in Walk; the state stays Walk and only the
    /// target changes.
    /// </summary>
    protected override void Unstick() => GeneratePosition();

    protected override void Stun()
    {
        // StunnedStep counts this down and returns to Walk; another hit during the stun starts the
        // 5 s again.
        TimerDie = 5f;
        State = Stunned;
    }
}

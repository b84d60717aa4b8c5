using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>The crouch and stand buttons: crouching shrinks the capsule so the player fits into ducts.</summary>
public sealed class IcoDown : Component
{
    public GameObject? Player, FPSimpulse, icoUp, icoDown;
    public bool PositionUP = true;

    protected override void Start()
    {
        Player = Find("FPSController");
        FPSimpulse = Find("FPSimpulse");
        icoUp = Find("IcoUp");
        icoDown = Find("IcoDown");
        VariblesGlobal.PositionUP = PositionUP;
        icoUp?.SetActive(false);
    }

    public void HumanDown()
    {
        if (PositionUP)
        {
            icoUp?.SetActive(true);
            icoDown?.SetActive(false);
            PositionUP = false;
            var cc = Player?.GetComponent<CharacterController>();
            if (cc != null) cc.Height = 0.2f;
            if (FPSimpulse != null) FPSimpulse.Position += new Vector3(0, 0.7f, 0);
        }
        VariblesGlobal.PositionUP = PositionUP;
    }

    public void HumanUp()
    {
        if (!PositionUP)
        {
            icoUp?.SetActive(false);
            icoDown?.SetActive(true);
            PositionUP = true;
            if (FPSimpulse != null) FPSimpulse.Position -= new Vector3(0, 0.7f, 0);
            var cc = Player?.GetComponent<CharacterController>();
            if (cc != null && Player != null)
            {
                cc.Height = 1.8f;
                cc.Enabled = false;
                Player.Position += new Vector3(0, 1f, 0);
                cc.Enabled = true;
            }
        }
        VariblesGlobal.PositionUP = PositionUP;
    }
}

/// <summary>The short camera ride up a repaired ladder; at its end the player stands at the top.</summary>
public sealed class CameraLadderDefaultPos : Component
{
    public GameObject? Player, TP_ladder;
    public float Ypos, Xpos;
    public float TimeLeft = 4f;

    protected override void Start()
    {
        TP_ladder = Find("tp_ladder");
        Player = Find("FPSController");
        Ypos = GameObject.Position.Y;
    }

    protected override void Update()
    {
        var p = GameObject.Position;
        if (p.Y < 6f) Ypos += 0.9f * Time.Delta;
        Xpos += 0.003f * Time.Delta;
        GameObject.Position = new Vector3(p.X + Xpos, Ypos, p.Z);
        TimeLeft -= Time.Delta;
        if (TimeLeft < 0f)
        {
            var cc = Player?.GetComponent<CharacterController>();
            if (cc != null) cc.Enabled = false;
            if (Player != null && TP_ladder != null) Player.Position = TP_ladder.Position;
            if (cc != null) cc.Enabled = true;
            DestroyObject(GameObject);
        }
    }
}

/*
 * Switches the player between standing and crouched, with PositionUP deciding which of HumanDown
 * and HumanUp has an effect, so that a repeated call changes nothing but still copies the flag to
 * VariblesGlobal.
 */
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
            // HumanUp takes off the same 0.7, so the two offsets must stay equal or FPSimpulse
            // drifts with each crouch.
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
                // The capsule has just grown by 1.6, from 0.2 to 1.8, so the body is lifted by 1,
                // with its controller disabled during the move.
                Player.Position += new Vector3(0, 1f, 0);
                cc.Enabled = true;
            }
        }
        VariblesGlobal.PositionUP = PositionUP;
    }
}

/*
 * Moves its object up and sideways until TimeLeft runs out, then puts the player at tp_ladder and
 * destroys the object.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;

namespace Revude;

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
        // Starting at Y 2.2, the default four seconds add 3.6 and end near 5.8, under the limit of
        // 6.
        if (p.Y < 6f) Ypos += 0.9f * Time.Delta;
        Xpos += 0.003f * Time.Delta;
        GameObject.Position = new Vector3(p.X + Xpos, Ypos, p.Z);
        TimeLeft -= Time.Delta;
        if (TimeLeft < 0f)
        {
            var cc = Player?.GetComponent<CharacterController>();
            // The controller is off while the position is set, then comes back on.
            if (cc != null) cc.Enabled = false;
            if (Player != null && TP_ladder != null) Player.Position = TP_ladder.Position;
            if (cc != null) cc.Enabled = true;
            DestroyObject(GameObject);
        }
    }
}

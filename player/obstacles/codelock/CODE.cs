/*
 * Collects a typed code one key at a time and unlocks the door when it matches. The keys share the
 * text typed so far in VariblesGlobal.CODEnumber, so each press continues what the others entered.
 * On a match the lamp meshes swap and CODEnumberGenerateOpen becomes "OPEN", which
 * DoorCode.OpenClose waits for.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>One key of the code lock's keypad: it sinks in while pressed and enters its digit on a tap.</summary>
public sealed class CODE : Touchable
{
    public string NameB = "";
    public float PositionX;
    public bool ActivateCode;
    public GameObject? CodeColorRed, CodeColorGreen;

    protected override void SceneStart()
    {
        CodeColorRed = Find("CodeColorRed");
        CodeColorGreen = Find("CodeColorGreen");
        SetMesh(CodeColorGreen, false);
        PositionX = GameObject.Position.X;
    }

    static void SetMesh(GameObject? o, bool on)
    {
        if (o == null) return;
        foreach (var c in o.Components)
            if (c is MeshRenderer r) r.Enabled = on;
    }

    void SetX(float x)
    {
        var p = GameObject.Position;
        GameObject.Position = new Vector3(x, p.Y, p.Z);
    }

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (!InRange()) return;
        SetX(PositionX + 0.015f);
        MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        // Runs before the tap test, so a rejected tap also brings the key back out.
        SetX(PositionX);
        if (TapAccepted()) TakeObject();
    }

    public void TakeObject()
    {
        if (!ActivateCode)
        {
            var code = VariblesGlobal.CODEnumber + NameB;
            // Keeps the last four characters, so a mistake needs no reset: "1234" followed by key
            // "5" becomes "2345".
            if (code.Length >= 5) code = code[^4..];
            VariblesGlobal.CODEnumber = code;
            if (code == VariblesGlobal.CODEnumberGenerate)
            {
                ActivateCode = true;
                SetMesh(CodeColorRed, false);
                SetMesh(CodeColorGreen, true);
                VariblesGlobal.CODEnumberGenerateOpen = "OPEN";
                World.Instantiate("Sound/openCode", GameObject.Position, Quaternion.Identity);
            }
        }
        World.Instantiate("Sound/soundBeep", GameObject.Position, Quaternion.Identity);
    }
}

using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>The grate over the vent: levered open once with the crowbar, it drops away and cannot be touched again.</summary>
public sealed class DoorReshetka : ToolSpot
{
    public bool Open;
    public float Angle;
    public float AngleX;
    protected override float Range => 4f;
    protected override bool HasRequiredItem() => Holding("Crowbar");
    protected override string? Hint() => VariblesGlobalText.Text20;
    protected override bool ChecksItemAtRelease => true;

    protected override void SceneStart() => AngleX = GameObject.EulerAngles.X;

    public override void TakeObject() => OpenClose();

    public void OpenClose()
    {
        bool wasOpen = Open;
        Open = !Open;
        if (!wasOpen)
        {
            SetAngleX(AngleX + Angle);
            GameObject.Position -= new Vector3(0, 0.62f, 0);
            foreach (var c in GameObject.Components)
                if (c is Collider col && col.Shape == ColliderShape.Box) col.Enabled = false;
        }
        World.Instantiate("Sound/OpenMetal", GameObject.Position, Quaternion.Identity);
    }
}

/// <summary>The safe's door, forced with the screwdriver; it can be opened and shut again.</summary>
public sealed class DoorSafe : ToolSpot
{
    public bool Open;
    public float Angle;
    public float AngleY;
    protected override float Range => 4f;
    protected override bool HasRequiredItem() => Holding("Screwdriver");
    protected override string? Hint() => VariblesGlobalText.Text12;

    protected override void SceneStart() => AngleY = GameObject.EulerAngles.Y;

    public override void TakeObject() => OpenClose();

    public void OpenClose()
    {
        bool wasOpen = Open;
        Open = !Open;
        // Forced open, the door turns and slides aside; shut, it comes back.
        SetAngleY(wasOpen ? AngleY : AngleY + Angle);
        GameObject.Position += new Vector3(wasOpen ? -1.34f : 1.34f, 0, 0);
        World.Instantiate("Sound/safeclick", GameObject.Position, Quaternion.Identity);
    }
}

/// <summary>
/// A screw undone with the wrench. Each of the four classes counts its own screws; the fourth
/// of a class releases what they held: a lid that drops, or a door that is kicked out.
/// </summary>
public abstract class ScrewBase : ToolSpot
{
    protected override float Range => 3f;
    protected override bool HasRequiredItem() => Holding("wrench01");
    protected override string? Hint() => VariblesGlobalText.Text17;

    /// <summary>Adds one to the class's counter and returns the new count.</summary>
    protected abstract int Count();
    /// <summary>The object the screws hold.</summary>
    protected abstract string Held { get; }
    protected virtual bool KickedOut => false;

    public override void TakeObject()
    {
        if (Count() >= 4)
        {
            // Once the lid is gone, further screws of the class have nothing left to release.
            var held = Find(Held);
            if (held != null)
            {
                var body = held.GetComponent<Rigidbody>() ?? held.AddComponent<Rigidbody>();
                body.IsKinematic = false;
                if (KickedOut && Player != null) body.AddForce(Player.Forward * 100f, ForceMode.Force);
                if (held.GetComponent<Destroy>() == null) held.AddComponent<Destroy>().DestroyTimer = 2f;
                if (KickedOut) World.Instantiate("sound/SoundDoorCrash");
            }
            else Log.Info($"{GetType().Name}: nothing named \"{Held}\" is left to release");
        }
        DestroyObject(GameObject);
    }
}

public sealed class screwObject : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench;
    protected override string Held => "Krishka";
}

public sealed class screwObject2 : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench2;
    protected override string Held => "Krishka";
}

public sealed class screwObject3 : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench3;
    protected override string Held => "Dver";
    protected override bool KickedOut => true;
}

public sealed class screwObject4 : ScrewBase
{
    protected override int Count() => ++VariblesGlobal.Wrench4;
    protected override string Held => "Dver2";
    protected override bool KickedOut => true;
}

/// <summary>The broken ladder, mended with the hammer and the nails.</summary>
public sealed class ladderBroken : ToolSpot
{
    public GameObject? ladderLong811u82;
    protected override float Range => 5f;
    protected override bool HasRequiredItem() => Holding("Molotok") && VariblesGlobal.game2_Gvozdi >= 1;
    protected override string? Hint() => VariblesGlobalText.Text44;

    protected override void SceneStart()
    {
        ladderLong811u82 = Find("ladderLong811u82");
        ladderLong811u82?.SetActive(false);
    }

    public override void TakeObject()
    {
        World.Instantiate("Sound/SoundComplete");
        ladderLong811u82?.SetActive(true);
        DestroyObject(GameObject);
    }
}

/// <summary>The red cable: cut with the wire cutters it kills the surveillance camera (chapter 1) or the door's power (chapter 2).</summary>
public sealed class RedCabel : ToolSpot
{
    public GameObject? CodeDoorGreen;
    public string sceneName = "";
    protected override float Range => 3f;
    protected override bool HasRequiredItem() => Holding("Kusachki");

    protected override void SceneStart()
    {
        sceneName = World.Scenes.ActiveName;
        if (sceneName == "game2")
        {
            CodeDoorGreen = Find("CodeDoorGreen");
            CodeDoorGreen?.SetActive(false);
        }
    }

    public override void TakeObject()
    {
        if (sceneName == "game") VariblesGlobal.Camera01 = 1;
        else if (sceneName == "game2")
        {
            VariblesGlobal.game2_OpenDoor = 1;
            World.Instantiate("sound/SoundElectricalReset");
            CodeDoorGreen?.SetActive(true);
        }
        DestroyObject(GameObject);
    }
}

/// <summary>The workbench: with both parts found, the stun gun is assembled and lies ready on it.</summary>
public sealed class warbench : ToolSpot
{
    public GameObject? gm_pistol;
    public Vector3 PosPistol;
    public int State;
    protected override float Range => 3f;
    protected override bool HasRequiredItem() => true;

    protected override void SceneStart()
    {
        gm_pistol = Find("gm_Pistol");
        if (gm_pistol == null) return;
        PosPistol = gm_pistol.Position;
        gm_pistol.Position = PosPistol - new Vector3(0, 100, 0);
    }

    public override void TakeObject()
    {
        if (State != 0) return;
        if (VariblesGlobal.PartPistol >= 2)
        {
            World.Instantiate("Sound/metalhit", GameObject.Position, Quaternion.Identity);
            if (gm_pistol != null) gm_pistol.Position = PosPistol;
            State = 1;
        }
        else ShowInfo(VariblesGlobalText.Text11);
    }
}

/// <summary>A ladder whose climb is a short camera ride; it only starts from the ground.</summary>
public sealed class ladder : ToolSpot
{
    public Vector3 CameraLadderDefaultPos;
    protected override float Range => 5f;
    protected override bool HasRequiredItem() => true;

    protected override void SceneStart() => CameraLadderDefaultPos = new Vector3(-89.54f, 2.2f, -90.31f);

    public override void TakeObject()
    {
        if (Player == null || Player.Position.Y >= 3f) return;
        World.Instantiate("CameraLaddern", CameraLadderDefaultPos, MathUtil.Euler(0, 90, 0));
    }
}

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
        SetX(PositionX);
        if (TapAccepted()) TakeObject();
    }

    public void TakeObject()
    {
        if (!ActivateCode)
        {
            var code = VariblesGlobal.CODEnumber + NameB;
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

/// <summary>The door behind the code lock; until the code is typed it does nothing at all.</summary>
public sealed class DoorCode : Touchable
{
    public bool Open;
    public float Angle;
    public float AngleY;
    protected override float Range => 4f;

    protected override void SceneStart() => AngleY = GameObject.EulerAngles.Y;

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (InRange()) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) OpenClose();
    }

    public void OpenClose()
    {
        if (VariblesGlobal.CODEnumberGenerateOpen != "OPEN") return;
        bool wasOpen = Open;
        Open = !Open;
        SetAngleY(wasOpen ? AngleY : AngleY + Angle);
        World.Instantiate("Sound/SoundDoor2", GameObject.Position, Quaternion.Identity);
    }
}

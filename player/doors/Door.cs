using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude;

/// <summary>
/// A door that swings about its hinge when tapped, and opens by itself when an enemy walks into
/// it. A locked door rattles until the player comes close with its key, which unlocks it for good.
/// </summary>
public class Door : Touchable
{
    public bool Lock;
    public string LockNameKey = "";
    public bool Open;
    public float Angle = 90f;
    public float AngleY;
    public string typeGO = "door";

    protected override float Range => 4f;

    public override bool WantsItem => Lock && VariblesGlobal.SelectObject != LockNameKey;

    NavMeshObstacle? leaf;

    protected override void SceneStart()
    {
        AngleY = GameObject.EulerAngles.Y;
        FollowLeaf();
    }

    /// <summary>
    /// A closed door is a passage enemies open by walking into it; an open leaf stands beside
    /// the doorway and their paths go round it. It swings along the wall, so it never closes a way.
    /// </summary>
    protected void FollowLeaf()
    {
        leaf ??= GetComponent<NavMeshObstacle>() ?? GameObject.AddComponent<NavMeshObstacle>();
        leaf.Enabled = Open;
    }

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (Lock)
        {
            if (VariblesGlobal.SelectObject != LockNameKey)
            {
                World.Instantiate("Sound/doorClose");
                return;
            }
            if (InRange())
            {
                Lock = false;
                MarkDown();
            }
            return;
        }
        if (InRange()) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) OpenClose();
    }

    public void OpenClose()
    {
        bool wasOpen = Open;
        Open = !Open;
        SetAngleY(wasOpen ? AngleY : AngleY + Angle);
        FollowLeaf();
        if (typeGO == "door") World.Instantiate("Sound/SoundDoor2", GameObject.Position, Quaternion.Identity);
        else World.Instantiate("Sound/doorOpen");
    }

    protected override void OnCollisionEnter(Collision collision) => BotContact(collision.GameObject);
    protected override void OnTriggerEnter(Collider other) => BotContact(other.GameObject);

    /// <summary>Enemies open closed doors, locked or not; an open door stays open.</summary>
    void BotContact(GameObject other)
    {
        if (IsBot(other) && !Open) OpenClose();
    }

    internal static bool IsBot(GameObject o)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x.Tag == "Bot") return true;
        return false;
    }
}

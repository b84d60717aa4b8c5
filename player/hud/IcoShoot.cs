/*
 * Turns a trigger press into a shot: Shoot spends one charge from the shared Ammo, updates its
 * label and pushes a new bullet along the view, using the objects Start looked up. With no charge
 * left it shows a message instead.
 */
using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The stun gun's trigger: one charge sends a shot along the view.</summary>
public sealed class IcoShoot : Component
{
    public GameObject? PlayerC, BulletPos;

    protected override void Start()
    {
        PlayerC = Find("FirstPersonCharacter");
        BulletPos = Find("BulletPos");
    }

    public void Shoot()
    {
        if (VariblesGlobal.PlayerHide == 1) return;
        if (VariblesGlobal.Ammo >= 1)
        {
            VariblesGlobal.Ammo -= 1;
            var label = Find("IcoBulletText")?.GetComponent<UiText>();
            if (label != null) label.Text = VariblesGlobal.Ammo.ToString(CultureInfo.InvariantCulture);
            // The shot starts at BulletPos, else at the view object, else at this object, so a
            // missing one does not stop it.
            var from = BulletPos?.Position ?? PlayerC?.Position ?? GameObject.Position;
            var shot = World.Instantiate("bullet", from, PlayerC?.Rotation ?? System.Numerics.Quaternion.Identity);
            var body = shot?.GetComponent<Rigidbody>();
            if (body != null && PlayerC != null) body.AddForce(PlayerC.Forward * 1300f, ForceMode.Force);
            World.Instantiate("Sound/electricsound", GameObject.Position, System.Numerics.Quaternion.Identity);
        }
        else InfoBox.Show(World, VariblesGlobalText.Text1);
    }
}

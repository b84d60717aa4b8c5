using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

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

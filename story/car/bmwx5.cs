using Revude.Engine;

namespace Revude;

/// <summary>The car of the ending tearing away along the road (+x), gathering speed up to 60 units a second.</summary>
public sealed class bmwx5 : Component
{
    public float Speed;

    protected override void Update()
    {
        if (Speed > 60f)
        {
            Speed = 60f;
            return;
        }
        Speed += 3f * Time.Delta;
        var p = GameObject.Position;
        GameObject.Position = new System.Numerics.Vector3(p.X + Speed * Time.Delta, p.Y, p.Z);
    }
}

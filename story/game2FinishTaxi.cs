using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>A vehicle of the ending that drives along x at a steady speed (the police car on the road).</summary>
public sealed class game2FinishTaxi : Component
{
    public float Xpos;
    public float Speed;

    protected override void Start() => Xpos = GameObject.Position.X;

    protected override void Update()
    {
        Xpos += Speed * Time.Delta;
        var p = GameObject.Position;
        GameObject.Position = new Vector3(Xpos, p.Y, p.Z);
    }
}

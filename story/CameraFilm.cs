using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// A slow film camera: it rises a tenth of a unit a second, always looking at "PromoSphere",
/// which after a while starts drifting up and aside, so the gaze wanders.
/// </summary>
public sealed class CameraFilm : Component
{
    public float StartPos;
    public float Timer1;
    public GameObject? PromoSphere;

    protected override void Start()
    {
        StartPos = GameObject.Position.Y;
        PromoSphere = Find("PromoSphere");
    }

    protected override void Update()
    {
        StartPos += 0.1f * Time.Delta;
        var p = GameObject.Position;
        GameObject.Position = new Vector3(p.X, StartPos, p.Z);
        Timer1 -= Time.Delta;
        if (PromoSphere == null) return;
        if (Timer1 < 0f) PromoSphere.Position += new Vector3(0.1f * Time.Delta, 0.1f * Time.Delta, 0f);
        GameObject.LookAt(PromoSphere.Position);
    }
}

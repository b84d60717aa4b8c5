using System.Numerics;
using Revude.Engine;
using Revude.Engine.Navigation;

namespace Revude;

/// <summary>
/// The opening shot of chapter 1: the player comes round on the floor of the boy's room, bleeding,
/// and stumbles towards the window bench. The shot's own camera has the view while it lasts; the
/// black bars frame it; near the bench it hands over to play. A player who presses a key, taps
/// or walks cuts it short (the body itself does not move while the shot has the view).
/// </summary>
public sealed class PromoStart : Component
{
    public NavAgent? agent;
    public Vector3 toPos;
    public GameObject? mCanvasBlack;
    GameObject? player;
    Vector3 playerStart;

    /// <summary>How far the player may be moved off his spawn before the shot gives way to play.</summary>
    const float SkipDistance = 0.3f;

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        var bench = Find("benchCushion782q1");
        toPos = bench?.Position ?? GameObject.Position;
        agent?.SetDestination(toPos);
        VariblesGlobal.tCanvasBlood = 1;
        var canvas = Find("Canvas");
        mCanvasBlack = canvas != null ? World.Instantiate("UI/CanvasBlack", canvas) : null;
        if (mCanvasBlack != null) mCanvasBlack.Name = "CanvasBlack";
        player = Find("FPSController");
        if (player != null) playerStart = player.Position;
    }

    protected override void Update()
    {
        if (Vector3.Distance(GameObject.Position, toPos) > 2f && !PlayerWalkedOff() && !IntroSkip.Asked(Input, Time.Delta)) return;
        VariblesGlobal.tCanvasBlood = 0;
        DestroyObject(mCanvasBlack);
        DestroyObject(GameObject);
    }

    bool PlayerWalkedOff()
    {
        if (player == null || player.IsDestroyed) return false;
        var d = player.Position - playerStart;
        return d.X * d.X + d.Z * d.Z > SkipDistance * SkipDistance;
    }
}

/*
 * Hands ChInfoFigure its names: SetAnimate clears each entry of Flags, then sets the one asked
 * for.
 */
namespace Revude;

/// <summary>The granny in the character viewer.</summary>
public sealed class ChInfoMa : ChInfoFigure
{
    static readonly string[] Flags = ["die", "search", "idle", "attack", "walk"];
    protected override string DeathCameraName => "CameraGrandMA";
    protected override string[] AnimationFlags => Flags;
    protected override string WalkFlag => "walk";
}

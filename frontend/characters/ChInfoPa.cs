/*
 * Differs from ChInfoMa only in the death camera, which the base finds by name and hides in Start.
 */
namespace Revude;

/// <summary>The grandpa in the character viewer.</summary>
public sealed class ChInfoPa : ChInfoFigure
{
    static readonly string[] Flags = ["die", "search", "idle", "attack", "walk"];
    protected override string DeathCameraName => "CameraGrandPA";
    protected override string[] AnimationFlags => Flags;
    protected override string WalkFlag => "walk";
}

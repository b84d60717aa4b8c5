namespace Revude;

/// <summary>The dog in the character viewer; its paws stay audible.</summary>
public sealed class ChInfoDog : ChInfoFigure
{
    static readonly string[] Flags = ["isIdle", "isWalking", "isWalking2", "isAttacking", "isEat"];
    protected override string DeathCameraName => "CameraDogPA";
    protected override string[] AnimationFlags => Flags;
    protected override string WalkFlag => "isWalking2";
    protected override bool MuteSteps => false;
}

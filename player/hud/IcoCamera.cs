using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The pulsing surveillance-camera warning. It shows while the player stands where he is watched
/// and a moment after he leaves, so it never hangs over the rest of the chapter.
/// </summary>
public sealed class IcoCamera : Component
{
    public float Size = 140f;
    public float SizePlus;
    UiRect? rect;

    /// <summary>How long the warning stays once the player has left the watched ground.</summary>
    public const float Linger = 2f;

    /// <summary>Seconds until the warning goes; negative while the player is still watched.</summary>
    public float LeavesIn = -1f;

    protected override void Start() => rect = GetComponent<UiRect>();

    protected override void Update()
    {
        if (LeavesIn >= 0f && (LeavesIn -= Time.Delta) <= 0f)
        {
            DestroyObject(GameObject);
            return;
        }
        rect?.SetSize(Size, Size);
        if (Size <= 140f) SizePlus = 70f * Time.Delta;
        if (Size >= 180f) SizePlus = -70f * Time.Delta;
        Size += SizePlus;
    }
}

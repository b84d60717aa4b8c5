using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// The entrance of a pop-up panel: each time it is shown, its children start at scale zero and
/// grow back one after another with a slight overshoot.
/// </summary>
public sealed class PopupAnimator : Component
{
    public List<GameObject> childContents = new();
    public float animationDuration = 0.5f;
    public float childDelay = 0.2f;

    readonly Dictionary<GameObject, Vector3> restScale = new();

    protected override void OnEnable() => ShowPopup();

    public void ShowPopup()
    {
        for (int i = 0; i < childContents.Count; i++)
        {
            var child = childContents[i];
            if (child == null || child.IsDestroyed) continue;
            // A child caught mid-entrance keeps the size it was growing to.
            if (!World.Tweens.IsTweening(child) || !restScale.ContainsKey(child)) restScale[child] = child.LocalScale;
            child.LocalScale = Vector3.Zero;
            World.Tweens.Scale(child, restScale[child], animationDuration, Ease.OutBack, delay: (i + 1) * childDelay);
        }
    }
}

using System.Numerics;
using Revude.Engine;

namespace Revude;

/// <summary>
/// Something the player uses with a short tap while standing close: the touch must go down with
/// the player within <see cref="Range"/> and lift within 0.3 s, still within range. Pick-ups,
/// obstacles, doors and escapes all decide their taps this way.
/// </summary>
public abstract class Touchable : Component
{
    /// <summary>Longest press, in seconds, that still counts as a tap.</summary>
    public const float TapWindow = 0.3f;

    // Game time and positions are floats: a press of exactly 0.3 s or a distance of exactly the
    // range must not fail on the last bit of rounding.
    const float Slack = 1e-4f;

    /// <summary>The player body, "FPSController", found when the scene starts.</summary>
    public GameObject? Player;
    /// <summary>Game time of the last touch-down that passed the checks; long ago until the first one.</summary>
    public float clickTime = NoTouchYet;

    // Game time starts at 0 with the game, so a clock that also started at 0 would accept a bare
    // release in the first 0.3 s; this start value means "no touch-down yet".
    const float NoTouchYet = -1e9f;

    /// <summary>How close the player must stand, in units.</summary>
    protected virtual float Range => 3f;

    protected override void Start()
    {
        Player = Find("FPSController");
        SceneStart();
    }

    /// <summary>What the class does when the scene starts, after the player was found.</summary>
    protected virtual void SceneStart() { }

    /// <summary>Straight-line distance between the player and this object, now.</summary>
    protected float Distance()
    {
        if (Player == null || Player.IsDestroyed) Player = Find("FPSController");
        return Player == null ? float.PositiveInfinity : Vector3.Distance(Player.Position, GameObject.Position);
    }

    protected bool InRange() => Distance() <= Range + Slack;

    /// <summary>Whether a tap from where the player stands now would reach this object (the centre dot asks).</summary>
    public bool InReach => InRange();

    /// <summary>Whether this object waits for something the player does not hold (a key, a tool).</summary>
    public virtual bool WantsItem => false;

    /// <summary>Starts the tap clock.</summary>
    protected void MarkDown() => clickTime = Time.Elapsed;

    /// <summary>A release that completes a tap: in time and in range.</summary>
    protected bool TapAccepted() => Time.Elapsed - clickTime <= TapWindow + Slack && InRange();

    /// <summary>
    /// True when the release happened on the drop button (the finger began on an item lying
    /// behind it): such a release must not pick the item up.
    /// </summary>
    protected bool ReleasedOnDropButton()
        => World.Ui.IsPointerOverUi() && World.Ui.Selected != null && World.Ui.SelectedName == "IcoDropDown";

    /// <summary>Sets the angle about the vertical axis, keeping the other two (doors swing in one step).</summary>
    protected void SetAngleY(float degrees)
    {
        var e = GameObject.EulerAngles;
        GameObject.EulerAngles = new Vector3(e.X, degrees, e.Z);
    }

    /// <summary>Sets the angle about the horizontal x axis, keeping the other two (hatches, the grate).</summary>
    protected void SetAngleX(float degrees)
    {
        var e = GameObject.EulerAngles;
        GameObject.EulerAngles = new Vector3(degrees, e.Y, e.Z);
    }

    /// <summary>Shows a message in the info box, unless one is already on screen.</summary>
    protected void ShowInfo(string text) => InfoBox.Show(World, text);
}

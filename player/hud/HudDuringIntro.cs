using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>
/// Keeps the chapter's opening shot clean: while the intro's own camera ("IntroCamera") has the
/// view, the HUD's controls are off the screen and the body takes no movement or look input. In
/// the frame the shot hands over, both come back. The blood overlay, the captions and the shot's
/// own bars and title stay, as they belong to the shot; a line in a corner says how to cut it short
/// while a key would.
/// </summary>
public sealed class HudDuringIntro : Component
{
    public GameObject? IntroCamera;
    public List<string> Controls = new()
    {
        "TouchField", "InteractDot", "JoyButton", "icoDownUp", "IcoDropDown", "IcoShoot", "IcoBullet", "IcoSkull", "IcoSetup", "IcoPresent",
    };

    /// <summary>The corner line that says the shot can be cut short, shown once it has run this long.</summary>
    public GameObject? SkipHint;
    public float SkipHintAfter = 1f;
    float shotTime;

    Camera? introCamera;
    FirstPersonController? body;
    GameObject?[] controls = Array.Empty<GameObject?>();
    bool[] hiddenHere = Array.Empty<bool>();

    /// <summary>Whether the intro's camera draws this frame.</summary>
    public bool IntroHasView { get; private set; }

    protected override void Start()
    {
        IntroCamera ??= Find("IntroCamera");
        introCamera = IntroCamera?.GetComponent<Camera>();
        body = Find("FPSController")?.GetComponent<FirstPersonController>();
        controls = new GameObject?[Controls.Count];
        hiddenHere = new bool[Controls.Count];
        for (int i = 0; i < controls.Length; i++) controls[i] = GameObject.FindDescendant(Controls[i]);
        SkipHint ??= GameObject.FindDescendant("SkipHint");
        // The body is held from the first physics step; the controls go in this frame's late
        // update, once every other component has found them by name.
        if (body != null) body.InputLocked = ShotHasView();
    }

    protected override void LateUpdate() => Apply();

    bool ShotHasView() => introCamera != null && IntroCamera != null && !World.IsLeaving(IntroCamera)
        && World.RenderingCamera == introCamera;

    void Apply()
    {
        bool intro = ShotHasView();
        if (body != null) body.InputLocked = intro;
        if (!intro && !IntroHasView) return;
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            if (c == null) continue;
            if (intro)
            {
                // Other HUD code may show a control again in its Update; it goes off again here.
                if (c.ActiveSelf) { c.SetActive(false); hiddenHere[i] = true; }
            }
            else if (hiddenHere[i])
            {
                c.SetActive(true);
                hiddenHere[i] = false;
            }
        }
        if (intro) shotTime += Time.Delta;
        // While the game stands still (the pause) no key cuts the shot, so the line does not say one does.
        bool hint = intro && shotTime >= SkipHintAfter && Time.Scale > 0f;
        if (SkipHint != null && SkipHint.ActiveSelf != hint) SkipHint.SetActive(hint);
        IntroHasView = intro;
        if (!intro) introCamera = null;
    }
}

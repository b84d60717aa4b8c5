using System.Numerics;
using Revude.Engine;
using Revude.Engine.Audio;

namespace Revude;

/// <summary>
/// A figure of the character viewer: turns on the spot at 40 degrees a second in its walk,
/// which is set again every time the figure is shown. Each enemy has its own flags, death
/// camera and step sound; the three viewer classes name them.
/// </summary>
public abstract class ChInfoFigure : Component
{
    public AudioSource? StepSound;
    public string CurrentAnimation = "";
    public float Yaw;

    protected abstract string DeathCameraName { get; }
    protected abstract string[] AnimationFlags { get; }
    protected abstract string WalkFlag { get; }
    protected virtual bool MuteSteps => true;

    Animator? animator;
    GameObject? deathCamera;

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        StepSound ??= GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        deathCamera = Find(DeathCameraName);
        deathCamera?.SetActive(false);
        if (MuteSteps && StepSound != null) StepSound.Volume = 0f;
    }

    protected override void OnEnable()
    {
        CurrentAnimation = "";
        SetAnimate(WalkFlag);
    }

    public void SetAnimate(string flag)
    {
        if (flag == CurrentAnimation) return;
        CurrentAnimation = flag;
        if (animator == null) return;
        foreach (var f in AnimationFlags) animator.SetBool(f, false);
        animator.SetBool(flag, true);
    }

    protected override void Update()
    {
        Yaw += 40f * Time.Delta;
        var e = GameObject.EulerAngles;
        GameObject.EulerAngles = new Vector3(e.X, Yaw, e.Z);
    }
}

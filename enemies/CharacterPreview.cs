using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>
/// For the character viewer: drives the Animator of its figure through all of its flags in
/// turn, every <see cref="Interval"/> seconds, with a turn of no flag at all at the end. With
/// <see cref="Flag"/> set it holds that one flag instead ("-" holds no flag).
/// </summary>
public sealed class CharacterPreview : Component
{
    public string Flag = "";
    public float Interval = 4f;
    /// <summary>Whether the cycle includes a turn with every flag off (the dog's stunned pose).</summary>
    public bool IncludeNone = true;
    /// <summary>A label that names the pose shown, in the player's language.</summary>
    public Text3D? Label;
    /// <summary>With a held flag: walks the figure forward at this speed (m/s), turning back after <see cref="Track"/> metres.</summary>
    public float Pace;
    public float Track = 3f;

    Animator? animator;
    float timer, travelled;
    int index = -1;

    /// <summary>The flag being shown, "" while none is.</summary>
    public string Showing { get; private set; } = "";

    protected override void Start()
    {
        animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator == null) return;
        if (Flag.Length > 0) Show(Flag == "-" ? "" : Flag);
        else Next();
    }

    protected override void Update()
    {
        if (animator == null) return;
        if (Flag.Length > 0)
        {
            if (Pace > 0f) Walk();
            return;
        }
        timer += Time.Delta;
        if (timer >= Interval) Next();
    }

    void Walk()
    {
        float d = Pace * Time.Delta;
        GameObject.Position += GameObject.Forward * d;
        travelled += d;
        if (travelled < Track) return;
        travelled = 0f;
        GameObject.RotateLocal(new System.Numerics.Vector3(0f, 180f, 0f));
    }

    void Next()
    {
        timer = 0f;
        int count = animator!.Flags.Count + (IncludeNone ? 1 : 0);
        if (count == 0) return;
        index = (index + 1) % count;
        Show(index < animator.Flags.Count ? animator.Flags[index] : "");
    }

    void Show(string flag)
    {
        foreach (var f in animator!.Flags) animator.SetBool(f, false);
        if (flag.Length > 0) animator.SetBool(flag, true);
        Showing = flag;
        if (Label != null) Label.Text = GameTexts.PoseName(flag);
    }
}

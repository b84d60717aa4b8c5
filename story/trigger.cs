using Revude.Engine;
using Revude.Engine.Audio;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>
/// The win screen of the car ending: an invisible volume down the road. When the car reaches it
/// the first panel shows and the engine fades out within a second; five seconds later the
/// picture gives way to the second panel with the buttons.
/// </summary>
public sealed class trigger : Component
{
    public GameObject? Panel, Panel2, ImageText;
    public float Timer2 = 5f;
    public int State1, State2;
    public AudioSource? Engine;

    protected override void Start()
    {
        Engine = Find("BMWX54")?.GetComponent<AudioSource>();
        foreach (var c in GameObject.Components)
            if (c is MeshRenderer r) r.Enabled = false;
        Escape.SetLabel(World, "FinishText", "Text29");
        Escape.SetLabel(World, "TextRate", "Text30");
        Escape.SetLabel(World, "TextMain", "Text31");
        Panel = Find("Panel");
        Panel2 = Find("Panel2");
        ImageText = Find("ImageText");
        Panel2?.SetActive(false);
        Panel?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Player") Arrive();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.GameObject.Name == "Player") Arrive();
    }

    void Arrive()
    {
        Panel?.SetActive(true);
        State2 = 1;
    }

    protected override void Update()
    {
        if (State2 != 1) return;
        if (Engine != null && Engine.Volume > 0f) Engine.Volume = MathF.Max(0f, Engine.Volume - Time.Delta);
        if (State1 != 0) return;
        Timer2 -= Time.Delta;
        if (Timer2 > 0f) return;
        State1 = 1;
        DestroyObject(ImageText);
        Panel2?.SetActive(true);
    }
}

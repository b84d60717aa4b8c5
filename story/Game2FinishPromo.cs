using Revude.Engine;
using Revude.Engine.Audio;

namespace Revude;

/// <summary>
/// The end screen of chapter 2: the "WIN!" panel after 18 s, the buttons after 28 s, the
/// ending's sounds ("Finish1", "Finish2") fading in between. It asks for an interstitial when
/// it opens; the rate button opens this game's store page.
/// </summary>
public sealed class Game2FinishPromo : Component
{
    public GameObject? Panel1, Panel2;
    public float Timer1 = 18f, Timer2 = 28f;
    public int State;

    AudioSource? finish1, finish2;

    protected override void Start()
    {
        AdsManager.instance?.ShowInterstitialAd(false);
        Escape.SetLabel(World, "TextRate", "Text30");
        Escape.SetLabel(World, "TextMain", "Text31");
        Escape.SetLabel(World, "FinishText", "Text29");
        State = 0;
        finish1 = Find("Finish1")?.GetComponent<AudioSource>();
        finish2 = Find("Finish2")?.GetComponent<AudioSource>();
        Panel1?.SetActive(false);
        Panel2?.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        Timer1 -= dt;
        if (Timer1 < 0f && State == 0)
        {
            State = 1;
            Panel1?.SetActive(true);
        }
        if (State == 1)
        {
            Fade(finish1, dt);
            Fade(finish2, dt);
        }
        Timer2 -= dt;
        if (Timer2 < 0f && State == 1)
        {
            State = 2;
            Panel2?.SetActive(true);
        }
    }

    static void Fade(AudioSource? source, float dt)
    {
        if (source != null && !source.GameObject.IsDestroyed) source.Volume = MathF.Max(0f, source.Volume - dt);
    }

    public void ButtonMainMenu() => World.Scenes.Load("main");

    /// <summary>This game's page in the store, made from the package identifier.</summary>
    public void RateGame() => StoreLinks.OpenStorePage(World);
}

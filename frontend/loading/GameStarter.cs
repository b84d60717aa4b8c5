using System.Collections;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The loading screen: fills its bar over 3 or 4 seconds, waits for the ads document once past
/// 20 %, asks for the start-up ad once past 40 %, then loads the next scene in the background.
/// Without an ad mediation object every gate is open and every ad call is skipped.
/// </summary>
public sealed class GameStarter : Component
{
    public GameObject? loadingObj;
    public UiSlider? loadingSlider;
    public UiText? loadingPercent;
    public string NextSceneName = "consent";
    public float totalLoadingTime = 4f;
    public Curve loadingCurve = Curve.Linear();

    float elapsed;

    /// <summary>The bar's value after the last step.</summary>
    public float Value { get; private set; }
    public SceneLoad? PendingLoad { get; private set; }
    /// <summary>How often this screen asked for the start-up ad (once at most).</summary>
    public int SplashRequests { get; private set; }
    /// <summary>Whether the start-up banner was told to go, which happens whether or not one was asked for.</summary>
    public bool BannerRemoved { get; private set; }

    protected override void Start()
    {
        totalLoadingTime = World.Random.Range(3, 5);
        loadingObj?.SetActive(true);
        StartRoutine(Bar());
    }

    IEnumerator Bar()
    {
        while (elapsed < totalLoadingTime)
        {
            elapsed += Time.Delta;
            float v = loadingCurve.Evaluate(elapsed / totalLoadingTime);
            Show(v, Percent(v));
            // Without a mediation object there is no document to wait for.
            if (v > 0.2f && AdsManager.instance != null) yield return Wait.Until(() => AdsManager.instance?.isFirebaseProcessDone ?? true);
            if (v > 0.4f && SplashRequests == 0)
            {
                SplashRequests++;
                AdsManager.instance?.LoadSplashAD();
            }
            yield return null;
        }
        Show(1f, "100%");
        var load = PendingLoad = World.Scenes.LoadInBackground(NextSceneName);
        AdsManager.instance?.DestroyBanner();
        BannerRemoved = true;
        // This screen goes away with the scene it loads, so the hand-over is watched by a
        // routine of the world's rather than this component's.
        World.Routines.Start(AfterLoad(load));
    }

    static IEnumerator AfterLoad(SceneLoad load)
    {
        while (!load.IsDone) yield return null;
        if (AdsManager.instance is { } ads)
        {
            ads.isSplashScreenShowing = false;
            ads.CheckUpdateStatus();
        }
    }

    /// <summary>"{0}%" of a bar value, the half-way cases going to the even number (12.5 shows 12).</summary>
    public static string Percent(float v) => string.Format("{0}%", (int)Math.Round(v * 100.0, MidpointRounding.ToEven));

    void Show(float v, string label)
    {
        Value = v;
        if (loadingSlider != null) loadingSlider.Value = v;
        if (loadingPercent != null) loadingPercent.Text = label;
    }
}

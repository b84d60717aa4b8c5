/*
 * Binds the rows of the settings panel to GameSettings in both directions. A slider handler or a
 * Toggle or Cycle method writes the setting, then Changed pushes the output values through
 * DesktopSettings.Apply and Show rewrites the labels. Changes made elsewhere come back by polling:
 * Update compares the language and full-screen state remembered by the last Show with the current
 * ones. Sliders are read from the settings only in Start and OnEnable.
 */
using System.Globalization;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The settings panel's desktop rows: volume and brightness sliders, and switches for full
/// screen, inverted look, the mouse look (drag or free), smooth edges (taken up at the next start), the render scale, sound
/// captions and interaction hints. Each change is stored at once and the ones the engine shows apply at once.
/// </summary>
public sealed class DesktopSettingsPanel : Component
{
    public UiSlider? volumeSlider;
    public UiText? volumeValue;
    public UiSlider? brightnessSlider;
    public UiText? brightnessValue;
    public UiText? fullscreenValue;
    public UiText? invertLookValue;
    public UiText? mouseLookValue;
    public UiText? multisamplingValue;
    public UiText? captionsValue;
    public UiText? interactHintsValue;
    public UiText? renderScaleValue;

    /// <summary>
    /// The language and full-screen state the labels were last written for; Show sets both, which
    /// stops Update from redrawing every frame.
    /// </summary>
    string shownIn = "";
    bool shownFullscreen;

    protected override void Start()
    {
        if (volumeSlider != null)
        {
            // Set before the handler is attached, so loading the stored value cannot store it
            // again.
            volumeSlider.Value = GameSettings.MasterVolume;
            // Rounds rather than truncates: 62.7 is stored as 63, where the cast alone would give
            // 62.
            volumeSlider.ValueChanged += v => { GameSettings.MasterVolume = (int)MathF.Round(v); Changed(); };
        }
        if (brightnessSlider != null)
        {
            brightnessSlider.Value = GameSettings.Brightness;
            brightnessSlider.ValueChanged += v => { GameSettings.Brightness = (int)MathF.Round(v); Changed(); };
        }
        Show();
    }

    protected override void OnEnable()
    {
        // Update does not follow the sliders, so they are read again each time the panel is shown.
        if (volumeSlider != null) volumeSlider.Value = GameSettings.MasterVolume;
        if (brightnessSlider != null) brightnessSlider.Value = GameSettings.Brightness;
        Show();
    }

    protected override void Update()
    {
        // The host's full-screen key may flip the setting while the panel is open.
        if (!ReferenceEquals(shownIn, VariblesGlobalText.CurrentLanguage) || shownFullscreen != GameSettings.Fullscreen) Show();
    }

    public void ToggleFullscreen() { GameSettings.Fullscreen = !GameSettings.Fullscreen; Changed(); }
    public void ToggleInvertLook() { GameSettings.InvertLook = !GameSettings.InvertLook; Changed(); }
    public void ToggleMouseLook() { GameSettings.FreeMouseLook = !GameSettings.FreeMouseLook; Changed(); }
    public void ToggleCaptions() { GameSettings.Captions = !GameSettings.Captions; Changed(); }
    public void ToggleInteractHints() { GameSettings.InteractHints = !GameSettings.InteractHints; Changed(); }

    /// <summary>Auto (the renderer decides) → on → off → auto.</summary>
    public void CycleMultisampling()
    {
        // Any value other than -1 and 1 leads to -1, so an unexpected one returns to auto.
        GameSettings.Multisampling = GameSettings.Multisampling switch { -1 => 1, 1 => 0, _ => -1 };
        Changed();
    }

    /// <summary>Auto (less on a computer without a graphics card) → 100 % → 75 % → 50 % → auto.</summary>
    public void CycleRenderScale()
    {
        var choices = GameSettings.RenderScaleChoices;
        int at = Array.IndexOf(choices, GameSettings.RenderScale);
        // A stored scale missing from the choices gives index -1, so the next press picks entry 0;
        // the remainder wraps the last entry round to it too.
        GameSettings.RenderScale = choices[(at + 1) % choices.Length];
        Changed();
    }

    void Changed()
    {
        // Rewrites all four output values whichever setting changed, and comes before Show, which
        // reads ChosenRenderScale back from the output.
        DesktopSettings.Apply(World);
        Show();
    }

    void Show()
    {
        shownIn = VariblesGlobalText.CurrentLanguage;
        shownFullscreen = GameSettings.Fullscreen;
        SetText(volumeValue, GameSettings.MasterVolume.ToString(CultureInfo.InvariantCulture));
        SetText(brightnessValue, GameSettings.Brightness.ToString(CultureInfo.InvariantCulture));
        SetText(fullscreenValue, OnOff(GameSettings.Fullscreen));
        SetText(invertLookValue, OnOff(GameSettings.InvertLook));
        SetText(mouseLookValue, GameTexts.Get(GameSettings.FreeMouseLook ? "Settings.MouseLookFree" : "Settings.MouseLookDrag"));
        SetText(captionsValue, OnOff(GameSettings.Captions));
        SetText(interactHintsValue, OnOff(GameSettings.InteractHints));
        int scale = GameSettings.RenderScale;
        // A scale of 0 means auto. With a ChosenRenderScale of 0.75 the label reads the auto word
        // and "(75 %)"; at 0 or below, the word alone.
        SetText(renderScaleValue, scale != 0 ? Percent(scale) : World.Output.ChosenRenderScale > 0f
            ? GameTexts.Get("Settings.Auto") + " (" + Percent((int)MathF.Round(World.Output.ChosenRenderScale * 100f)) + ")"
            : GameTexts.Get("Settings.Auto"));
        SetText(multisamplingValue, GameSettings.Multisampling switch
        {
            -1 => GameTexts.Get("Settings.Auto"),
            1 => GameTexts.Get("Common.On"),
            _ => GameTexts.Get("Common.Off"),
        });
    }

    static string Percent(int scale) => scale.ToString(CultureInfo.InvariantCulture) + " %";

    static string OnOff(bool on) => GameTexts.Get(on ? "Common.On" : "Common.Off");

    static void SetText(UiText? label, string text)
    {
        // Rows without a label are skipped, and unchanged text is not assigned again.
        if (label != null && label.Text != text) label.Text = text;
    }
}

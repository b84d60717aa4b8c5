namespace Revude.Engine;

/// <summary>
/// What the host applies to its window, picture and sound: the loudness of everything, a
/// brightness multiplier over the finished 3D picture, the share of the window the 3D picture is
/// drawn at and whether the window covers the screen.
/// The game sets them from its own settings; the desktop reads them every frame.
/// </summary>
public sealed class OutputSettings
{
    float masterVolume = 1f, brightness = 1f;

    /// <summary>0 silent … 1 full.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Multiplies the 3D picture before the UI is drawn: 1 leaves it alone.</summary>
    public float Brightness
    {
        get => brightness;
        set => brightness = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    /// <summary>Share of the window's width and height the 3D picture is drawn at, then stretched: 0.25 … 1, or 0 to let the host choose.</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) && value > 0f ? Math.Clamp(value, 0.25f, 1f) : 0f;
    }
    float renderScale;

    /// <summary>The share the host picked for itself while <see cref="RenderScale"/> is 0, so a settings screen can say what "automatic" came to (0 where nothing is drawn).</summary>
    public float ChosenRenderScale { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Raised when the player switched full screen with the host's own key, so the game can remember it.</summary>
    public event Action<bool>? FullscreenToggled;

    /// <summary>The host's full-screen key: flips the state and tells the game.</summary>
    public void ToggleFullscreenByPlayer()
    {
        Fullscreen = !Fullscreen;
        FullscreenToggled?.Invoke(Fullscreen);
    }
}

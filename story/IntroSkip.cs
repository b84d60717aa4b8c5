using Revude.Engine;

namespace Revude;

/// <summary>
/// What cuts a chapter's opening shot short: any key but Escape (the pause) and F11 (full
/// screen), a tap, or a push on the walk keys, while the game is not paused.
/// </summary>
public static class IntroSkip
{
    static readonly Key[] SkipKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.F11)).ToArray();

    public static bool Asked(Input input, float delta)
    {
        // Taps on the pause panel do not count while the game stands still.
        if (delta <= 0f) return false;
        foreach (var k in SkipKeys) if (input.GetKeyDown(k)) return true;
        for (int i = 0; i < input.TouchCount; i++) if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f;
    }
}

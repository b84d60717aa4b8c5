using Revude.Engine;
using Revude.Engine.Audio;

namespace Revude;

/// <summary>
/// A soft click when a menu button of this canvas is pressed, by the pointer or by Enter, so a
/// press is heard as well as seen.
/// </summary>
public sealed class MenuClickSound : Component
{
    public AudioSource? Click;

    protected override void Awake() => Click ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        if (Click == null) return;
        bool pressed = Input.GetKeyDown(Key.Enter);
        for (int i = 0; i < Input.TouchCount && !pressed; i++)
            pressed = Input.GetTouch(i).Phase == TouchPhase.Began;
        if (!pressed) return;
        var selected = World.Ui.Selected;
        if (Input.GetKeyDown(Key.Enter) || (selected != null && IsUnderThisCanvas(selected))) Click.Play();
    }

    bool IsUnderThisCanvas(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == GameObject) return true;
        return false;
    }
}

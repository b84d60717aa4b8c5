using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Colours a language button as chosen while its language is the one the texts are in, and gives
/// it the keyboard's first focus, so Enter on a freshly opened panel keeps the language.
/// </summary>
public sealed class LanguageMark : Component
{
    public string Language = "";
    public Color Chosen = new(0.34f, 0.08f, 0.06f, 0.96f);

    Color other;
    UiImage? image;

    protected override void Awake()
    {
        image = GetComponent<UiImage>();
        if (image != null) other = image.Color;
    }

    protected override void OnEnable()
    {
        bool chosen = VariblesGlobalText.CurrentLanguage == Language;
        if (image != null) image.Color = chosen ? Chosen : other;
        if (!chosen) return;
        for (var p = GameObject.Parent; p != null; p = p.Parent)
            if (p.GetComponent<MenuScope>() is { } scope) { scope.First = GameObject; return; }
    }
}

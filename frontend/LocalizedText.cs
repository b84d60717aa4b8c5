using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Keeps a label in the current language: the text of <see cref="Key"/> from the game's text
/// table, or of the message slot <see cref="Slot"/>. It follows a language change on the next
/// frame, so every visible label switches together without a scene reload.
/// </summary>
public sealed class LocalizedText : Component
{
    public string Key = "";
    public string Slot = "";

    UiText? label;
    string shownIn = "";

    protected override void Awake() => label = GetComponent<UiText>();

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!ReferenceEquals(shownIn, VariblesGlobalText.CurrentLanguage)) Refresh();
    }

    public void Refresh()
    {
        if (label == null) return;
        shownIn = VariblesGlobalText.CurrentLanguage;
        if (Slot.Length > 0) label.Text = VariblesGlobalText.Get(Slot);
        else if (Key.Length > 0) label.Text = GameTexts.Get(Key);
    }
}

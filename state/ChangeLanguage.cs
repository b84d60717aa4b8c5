using Revude.Engine;

namespace Revude;

/// <summary>
/// The buttons of the language panel. A choice lasts until the game is closed; the text table
/// is refilled in the new language at once and the menu is loaded again.
/// </summary>
public sealed class ChangeLanguage : Component
{
    public void aEnglish() => Choose("English");
    public void aRussian() => Choose("Russian");
    public void aGerman() => Choose("German");
    public void aTurkish() => Choose("Turkish");
    public void aSpanish() => Choose("Spanish");
    public void aJapanese() => Choose("Japanese");

    public void BackButon() => World.Scenes.Load("main");

    void Choose(string language)
    {
        VariblesGlobal.SelectLanguage = language;
        // Every label follows at once; the menu then starts afresh in the new language.
        VariblesGlobalText.Fill();
        BackButon();
    }
}

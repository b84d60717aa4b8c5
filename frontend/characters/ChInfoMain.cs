using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The character viewer: one of the three figures at a time (or none), a name and a line about
/// the one shown, and the way back to the menu.
/// </summary>
public sealed class ChInfoMain : Component
{
    public GameObject? Ma;
    public GameObject? Pa;
    public GameObject? Dog;
    /// <summary>Labels for the name and the line about the figure shown (optional).</summary>
    public LocalizedText? NameLabel;
    public LocalizedText? AboutLabel;

    protected override void Start()
    {
        Pa?.SetActive(false);
        Dog?.SetActive(false);
        Describe(Ma != null && Ma.ActiveSelf ? "Granny" : "");
    }

    public void SelectMa() { HideAll(); Ma?.SetActive(true); Describe("Granny"); }
    public void SelectPa() { HideAll(); Pa?.SetActive(true); Describe("Grandpa"); }
    public void SelectDog() { HideAll(); Dog?.SetActive(true); Describe("Dog"); }
    public void SelectSon() { HideAll(); Describe(""); }

    public void HideAll()
    {
        Ma?.SetActive(false);
        Pa?.SetActive(false);
        Dog?.SetActive(false);
    }

    public void BackMenu() => World.Scenes.Load("main");

    void Describe(string who)
    {
        SetKey(NameLabel, who.Length > 0 ? "Characters." + who : "");
        SetKey(AboutLabel, who.Length > 0 ? "Characters." + who + "About" : "");
    }

    static void SetKey(LocalizedText? label, string key)
    {
        if (label == null) return;
        label.Key = key;
        if (key.Length == 0 && label.GetComponent<UiText>() is { } t) t.Text = "";
        label.Refresh();
    }
}

using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// A small notice after the loading screen when the ads document says a newer version is out, or
/// that the game moved to another package: the player may open the store page or go on playing.
/// </summary>
public sealed class UpdateNotice : Component
{
    public UiText? Title;
    public UiText? Body;
    public UiText? OpenLabel;

    string link = "";

    public string Link => link;

    public void Show(string title, string body, string openLabel, string storeLink)
    {
        if (Title != null) Title.Text = title;
        if (Body != null) Body.Text = body;
        if (OpenLabel != null) OpenLabel.Text = openLabel;
        link = storeLink;
        GameObject.SetActive(true);
    }

    /// <summary>The open button: the store page, then back to the game.</summary>
    public void Open()
    {
        LinkNotice.Open(World, link);
        GameObject.SetActive(false);
    }

    public void Later() => GameObject.SetActive(false);
}

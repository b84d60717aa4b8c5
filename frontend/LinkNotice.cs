using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// A short notice over whatever is on screen when no browser took a link: it shows the address so
/// the player can open it elsewhere. A newer notice takes the place of an older one.
/// </summary>
public sealed class LinkNotice : Component
{
    public UiText? Address;

    /// <summary>Opens a web link; when no browser takes it, the notice shows its address.</summary>
    public static void Open(World world, string url) => world.App.OpenLink(url, address => Show(world, address));

    public static LinkNotice? Show(World world, string address)
    {
        DestroyObject(world.Find("LinkNotice"));
        var notice = world.Instantiate("UI/LinkNotice")?.GetComponent<LinkNotice>();
        if (notice?.Address != null) notice.Address.Text = address;
        return notice;
    }

    public void Close() => DestroyObject(GameObject);
}

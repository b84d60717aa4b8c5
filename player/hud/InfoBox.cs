using Revude.Engine;

namespace Revude;

/// <summary>The one message box of the HUD: a message shows only when no box is up; it is never queued.</summary>
public static class InfoBox
{
    public const string Template = "UI/infobox";
    public const string ObjectName = "infobox";

    /// <summary>True if the message was shown, false if a box was already on screen (the message is lost).</summary>
    public static bool Show(World world, string text)
    {
        if (world.Find(ObjectName) != null) return false;
        VariblesGlobal.infoboxText = text;
        var canvas = world.Find("Canvas");
        var box = canvas != null ? world.Instantiate(Template, canvas) : null;
        if (box == null)
        {
            Log.Warn($"info box could not be shown: {text}");
            return false;
        }
        box.Name = ObjectName;
        return true;
    }
}

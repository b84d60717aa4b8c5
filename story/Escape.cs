using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// What every escape and ending screen shares: the loading overlay that covers the screen while
/// the ending loads, the success chime, and setting a screen's labels from the message slots.
/// </summary>
public static class Escape
{
    public const string LoadingTemplate = "UI/PanelLoad";
    public const string LoadingName = "PanelLoad";

    /// <summary>Covers the screen with the loading overlay under "Canvas"; null when the scene has no canvas.</summary>
    public static GameObject? ShowLoadingOverlay(World world)
    {
        var canvas = world.Find("Canvas");
        var panel = canvas != null ? world.Instantiate(LoadingTemplate, canvas) : null;
        if (panel != null) panel.Name = LoadingName;
        else Log.Warn("escape: no canvas for the loading overlay");
        return panel;
    }

    /// <summary>The chime of a part fitted or a way out found.</summary>
    public static void SoundComplete(World world) => world.Instantiate("Sound/SoundComplete");

    /// <summary>
    /// Writes a text into the label of a shown object. A scene started on its own (an ending opened
    /// with --scene) may come before any scene filled the message slots, so they are filled first.
    /// </summary>
    public static void SetLabel(World world, string objectName, string slot)
    {
        if (VariblesGlobalText.Text1.Length == 0) VariblesGlobalText.Fill();
        var label = world.Find(objectName)?.GetComponent<UiText>() ?? world.Find(objectName)?.GetComponentInChildren<UiText>();
        if (label != null) label.Text = VariblesGlobalText.Get(slot);
        else Log.Warn($"no label \"{objectName}\" for {slot}");
    }
}

using System.Globalization;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The settings panel's look sensitivity, in steps of 0.05 from 0.05 to 2.0 and then straight
/// to 3.0 for players who want it fast, saved at every step; and the game's version.
/// </summary>
public sealed class PanelSetup : Component
{
    public UiText? versionText;

    UiText? SensText;

    protected override void Start()
    {
        if (versionText != null) versionText.Text = "Version: " + World.App.Version;
        SensText = Find("TextSensitivity")?.GetComponent<UiText>();
        ShowSensitivity();
    }

    public void SensPlus()
    {
        float s = VariblesGlobal.Sensitivity + 0.05f;
        if (s > 2.0f) s = 3.0f;
        Store(s);
    }

    public void SensMinus()
    {
        float s = VariblesGlobal.Sensitivity - 0.05f;
        if (s <= 0f) s = 0.05f;
        Store(s);
    }

    public void ClosePopup() => GameObject.SetActive(false);

    void Store(float s)
    {
        VariblesGlobal.Sensitivity = (float)Math.Round(s, 2, MidpointRounding.ToEven);
        ShowSensitivity();
        SaveLoadG.SaveData();
    }

    /// <summary>The sensitivity as the panel shows it: one or two decimals, a point between.</summary>
    public static string Format(float sensitivity) => sensitivity.ToString("0.0#", CultureInfo.InvariantCulture);

    void ShowSensitivity()
    {
        if (SensText != null) SensText.Text = Format(VariblesGlobal.Sensitivity);
    }
}

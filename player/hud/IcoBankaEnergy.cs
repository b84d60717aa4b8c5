/*
 * Links the shared drink count in VariblesGlobal to its HUD button. Give adds a drink and creates
 * the button when none is found; StartEnergy spends one and removes the button with the last.
 */
using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The energy-drink button: a drink gives a minute of extra speed.</summary>
public sealed class IcoBankaEnergy : Component
{
    public GameObject? TextBankaEnergy;

    protected override void Start()
    {
        TextBankaEnergy = Find("TextBankaEnergy");
        ShowCount();
    }

    void ShowCount()
    {
        var label = TextBankaEnergy?.GetComponent<UiText>();
        if (label != null) label.Text = VariblesGlobal.BankaEnergy.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One more drink to hand; the first one puts the drink button on the HUD.</summary>
    public static void Give(World world)
    {
        VariblesGlobal.BankaEnergy += 1;
        var button = world.Find("IcoBankaEnergy");
        if (button == null)
        {
            var canvas = world.Find("Canvas");
            button = canvas != null ? world.Instantiate("UI/IcoBankaEnergy", canvas) : null;
            // Give looks the button up by this name, so without it the next drink could add a
            // second button.
            if (button != null) button.Name = "IcoBankaEnergy";
        }
        button?.GetComponent<IcoBankaEnergy>()?.ShowCount();
    }

    public void StartEnergy()
    {
        // A press while the last drink still has time left is ignored, so no drink is spent on it.
        if (VariblesGlobal.BankaEnergyTime > 0f) return;
        VariblesGlobal.BankaEnergyTime = 60f;
        VariblesGlobal.BankaEnergy -= 1;
        ShowCount();
        World.Instantiate("Sound/SoundDrink");
        if (VariblesGlobal.BankaEnergy <= 0) DestroyObject(GameObject);
    }
}

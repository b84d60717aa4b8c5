using Revude.Engine;
using Revude.Engine.Rendering;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// A sign or label that shows one of the message slots ("Text47", the village's name) in the
/// player's language: when the scene starts it writes the slot into its own 3D text or HUD text.
/// </summary>
public sealed class SlotText : Component
{
    public string Slot = "";

    protected override void Start()
    {
        if (VariblesGlobalText.Text1.Length == 0) VariblesGlobalText.Fill();
        if (!VariblesGlobalText.SlotNames.Contains(Slot))
        {
            Log.Warn($"{GameObject.Name}: no message slot \"{Slot}\"");
            return;
        }
        var text = VariblesGlobalText.Get(Slot);
        if (GetComponent<Text3D>() is { } sign) sign.Text = text;
        else if (GetComponent<UiText>() is { } label) label.Text = text;
    }
}

using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The drop button: empties the hand; the hand lays the item down next frame.</summary>
public sealed class IcoDropDown : Component
{
    public void ClickIco()
    {
        VariblesGlobal.SelectObject = "";
        VariblesGlobal.ActionDropDown = 1;
        World.Instantiate("Sound/SoundPut");
    }
}

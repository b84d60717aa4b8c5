/*
 * Opens the panel held in quitPanel when ShowSetup is called; with none assigned, nothing happens.
 */
using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The settings button of the HUD.</summary>
public sealed class IcoSetup : Component
{
    public GameObject? quitPanel;
    public void ShowSetup() => quitPanel?.SetActive(true);
}

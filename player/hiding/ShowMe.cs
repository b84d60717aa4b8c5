/*
 * Undoes CameraHide.HideMe by clearing PlayerHide and disabling the camera it was handed, then
 * destroys its own button.
 */
using Revude.Engine;

namespace Revude;

/// <summary>The button that leaves the cabinet.</summary>
public sealed class ShowMe : Component
{
    public Engine.Rendering.Camera? Cam;

    public void ShowMePls()
    {
        VariblesGlobal.PlayerHide = 0;
        if (Cam != null) Cam.Enabled = false;
        DestroyObject(GameObject);
    }
}

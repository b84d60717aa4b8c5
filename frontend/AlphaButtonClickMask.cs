using System.Numerics;
using Revude.Engine;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// Lets a round or irregular button react only where its picture is solid (opacity above 0.1),
/// so a press just outside a round button reaches what lies beneath.
/// </summary>
public sealed class AlphaButtonClickMask : Component, IPointerFilter
{
    public const string NeedsPicture = "This script need an Image with a readbale Texture2D to work.";

    UiImage? _image;
    UiRect? rect;
    bool readable;

    protected override void Start()
    {
        _image = GetComponent<UiImage>();
        rect = GetComponent<UiRect>();
        readable = _image != null && rect != null && SpriteShapes.HasShape(_image.Sprite);
        if (!readable) Log.Error(NeedsPicture);
    }

    public bool AcceptsPointer(Vector2 screen)
    {
        if (!readable || _image == null || rect == null) return true;
        var local = rect.ScreenToLocal(screen);
        var size = new Vector2(rect.CanvasRect.Width, rect.CanvasRect.Height);
        // Local units are relative to the pivot; the shape is centred in the rectangle.
        var fromCentre = local - new Vector2((0.5f - rect.Pivot.X) * size.X, (0.5f - rect.Pivot.Y) * size.Y);
        return SpriteShapes.Alpha(_image.Sprite, fromCentre, size) > 0.1f;
    }
}

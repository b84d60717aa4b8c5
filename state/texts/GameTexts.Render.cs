namespace Revude;

public static partial class GameTexts
{
    // The picture settings: how much of the window the 3D scene is drawn at.
    static readonly Row[] Render =
    [
        new("Settings.RenderScale", "Render scale", "Масштаб рендеринга", "Renderauflösung", "Görüntü ölçeği", "Escala de renderizado", "描画解像度"),
    ];
}

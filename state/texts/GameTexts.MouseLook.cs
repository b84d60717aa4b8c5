namespace Revude;

public static partial class GameTexts
{
    // The settings row that chooses how the mouse looks round, and the controls line of the free look.
    static readonly Row[] MouseLook =
    [
        new("Settings.MouseLook", "Mouse look", "Обзор мышью", "Umsehen mit der Maus", "Fareyle bakış", "Mirar con el ratón", "マウス視点"),
        new("Settings.MouseLookDrag", "Drag", "Перетаскивание", "Ziehen", "Sürükle", "Arrastrar", "ドラッグ"),
        new("Settings.MouseLookFree", "Free", "Свободный", "Frei", "Serbest", "Libre", "フリー"),
        new("Controls.HintFree",
            "Move the mouse to look around · W A S D to walk · click or E to use · Esc to pause",
            "Двигайте мышью, чтобы осмотреться · W A S D — идти · щелчок или E — действие · Esc — пауза",
            "Maus bewegen zum Umsehen · W A S D zum Gehen · Klick oder E zum Benutzen · Esc: Pause",
            "Etrafa bakmak için fareyi oynat · Yürümek için W A S D · Kullanmak için tıkla ya da E · Esc: duraklat",
            "Mueve el ratón para mirar · W A S D para andar · clic o E para usar · Esc para pausar",
            "マウスを動かして見回す · W A S D で歩く · クリックか E で使う · Esc で一時停止"),
    ];
}

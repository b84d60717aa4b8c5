namespace Revude;

public static partial class GameTexts
{
    // The line that tells a new player at a desktop how to play, once a chapter's opening shot is over.
    static readonly Row[] Controls =
    [
        new("Controls.Hint",
            "Drag with the mouse to look around · W A S D to walk · click or E to use · Esc to pause",
            "Тяните мышью, чтобы осмотреться · W A S D — идти · щелчок или E — действие · Esc — пауза",
            "Mit gedrückter Maustaste umsehen · W A S D zum Gehen · Klick oder E zum Benutzen · Esc: Pause",
            "Etrafa bakmak için fareyle sürükle · Yürümek için W A S D · Kullanmak için tıkla ya da E · Esc: duraklat",
            "Arrastra con el ratón para mirar · W A S D para andar · clic o E para usar · Esc para pausar",
            "マウスをドラッグして見回す · W A S D で歩く · クリックか E で使う · Esc で一時停止"),
    ];
}

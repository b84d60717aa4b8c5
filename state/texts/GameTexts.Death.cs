namespace Revude;

public static partial class GameTexts
{
    // What the red overlay of a catch and the death panel of a bad end say.
    static readonly Row[] Death =
    [
        new("Death.ByGranny", "The granny caught you.", "Тебя поймала бабка.", "Die Oma hat dich erwischt.", "Nine seni yakaladı.", "La abuela te ha atrapado.", "老婆に捕まった。"),
        new("Death.ByGrandpa", "The grandpa caught you.", "Тебя поймал дед.", "Der Opa hat dich erwischt.", "Dede seni yakaladı.", "El abuelo te ha atrapado.", "老人に捕まった。"),
        new("Death.ByDog", "The dog got you.", "Тебя настигла собака.", "Der Hund hat dich erwischt.", "Köpek seni yakaladı.", "El perro te ha alcanzado.", "犬に捕まった。"),
        new("Death.Caught", "You were caught.", "Тебя поймали.", "Du wurdest erwischt.", "Yakalandın.", "Te han atrapado.", "捕まった。"),
        new("Death.ComeRound", "You come round at the start in {0}…", "Очнёшься в начале через {0}…", "Du kommst in {0} am Anfang zu dir…", "{0} saniye sonra başlangıçta uyanacaksın…", "Despertarás en el inicio en {0}…", "{0}秒後、最初の場所で目を覚ます…"),
        new("Death.ChapterAgain", "The chapter starts again in {0}…", "Глава начнётся заново через {0}…", "Das Kapitel beginnt in {0} von vorn…", "Bölüm {0} saniye sonra yeniden başlıyor…", "El capítulo vuelve a empezar en {0}…", "{0}秒後、章が最初から始まる…"),
        new("Death.NoSecondAttempt", "Hard mode: there is no second attempt.", "Сложный режим: второй попытки нет.", "Schwer: Es gibt keinen zweiten Versuch.", "Zor mod: ikinci bir şans yok.", "Modo difícil: no hay segundo intento.", "ハードモード：二度目はない。"),
        new("Death.RunOver", "Your escape ends here.", "Здесь твой побег окончен.", "Hier endet deine Flucht.", "Kaçışın burada bitiyor.", "Tu huida termina aquí.", "脱出はここで終わりだ。"),
        new("Death.MenuIn", "Main menu in {0}", "Главное меню через {0}", "Hauptmenü in {0}", "{0} saniye sonra ana menü", "Menú principal en {0}", "{0}秒後にメインメニュー"),
    ];
}

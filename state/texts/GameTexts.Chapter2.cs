namespace Revude;

public static partial class GameTexts
{
    // The title card at the end of the chapter-2 intro.
    static readonly Row[] Chapter2 =
    [
        new("Chapter2.Number", "CHAPTER 2", "ГЛАВА 2", "KAPITEL 2", "BÖLÜM 2", "CAPÍTULO 2", "第2章"),
        new("Chapter2.Title", "The Woods", "Лес", "Der Wald", "Orman", "El bosque", "森"),
    ];
}

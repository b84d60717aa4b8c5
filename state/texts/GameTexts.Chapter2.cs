namespace Revude;

public static partial class GameTexts
{
    // The title card at the end of the chapter-2 intro.
    static readonly Row[] Chapter2 =
    [
        new("Chapter2.Title", "Chapter 2", "Глава 2", "Kapitel 2", "Bölüm 2", "Capítulo 2", "第2章"),
    ];
}

namespace Revude;

public static partial class GameTexts
{
    // The title card over the chapter-3 opening shot.
    static readonly Row[] Chapter3 =
    [
        new("Chapter3.Number", "CHAPTER 3", "ГЛАВА 3", "KAPITEL 3", "BÖLÜM 3", "CAPÍTULO 3", "第3章"),
        new("Chapter3.Title", "The Farm", "Ферма", "Der Hof", "Çiftlik", "La granja", "農場"),
    ];
}

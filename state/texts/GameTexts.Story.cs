namespace Revude;

public static partial class GameTexts
{
    // The achievements list, the endings and the chapter titles.
    static readonly Row[] Story =
    [
        new("Story.Achievements", "Achievements", "Достижения", "Erfolge", "Başarımlar", "Logros", "実績"),
        new("Story.Chapter1", "CHAPTER 1", "ГЛАВА 1", "KAPITEL 1", "BÖLÜM 1", "CAPÍTULO 1", "第1章"),
        new("Story.Chapter1Title", "The House", "Дом", "Das Haus", "Ev", "La casa", "家"),
        new("Story.Escaped", "You got away.", "Вы сбежали.", "Du bist entkommen.", "Kaçmayı başardın.", "Has escapado.", "逃げ切った。"),
        new("Story.Loading", "Loading…", "Загрузка…", "Lädt…", "Yükleniyor…", "Cargando…", "読み込み中…"),
    ];
}

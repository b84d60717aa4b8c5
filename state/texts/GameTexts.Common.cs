namespace Revude;

public static partial class GameTexts
{
    // Words that several screens share.
    static readonly Row[] Common =
    [
        new("Common.Back", "Back", "Назад", "Zurück", "Geri", "Atrás", "戻る"),
        new("Common.Close", "Close", "Закрыть", "Schließen", "Kapat", "Cerrar", "閉じる"),
        new("Common.On", "On", "Вкл.", "An", "Açık", "Sí", "オン"),
        new("Common.Off", "Off", "Выкл.", "Aus", "Kapalı", "No", "オフ"),
    ];
}

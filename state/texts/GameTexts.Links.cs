namespace Revude;

public static partial class GameTexts
{
    // The notice shown when a link found no browser to open it.
    static readonly Row[] Links =
    [
        new("Link.NoBrowser",
            "No web browser could be opened. The address is:",
            "Не удалось открыть браузер. Адрес:",
            "Es ließ sich kein Webbrowser öffnen. Die Adresse lautet:",
            "Web tarayıcısı açılamadı. Adres:",
            "No se pudo abrir un navegador. La dirección es:",
            "ウェブブラウザを開けませんでした。アドレス:"),
        new("Link.Close", "OK", "ОК", "OK", "Tamam", "Aceptar", "OK"),
    ];
}

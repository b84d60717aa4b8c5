namespace Revude;

public static partial class GameTexts
{
    // A quiet line in a corner of a chapter's opening shot, so a new player knows it can be cut short.
    static readonly Row[] Intro =
    [
        new("Intro.Skip", "Any key or click: skip", "Любая клавиша или щелчок — пропустить", "Beliebige Taste oder Klick: überspringen",
            "Herhangi bir tuş veya tıklama: geç", "Cualquier tecla o clic: saltar", "キーかクリックでスキップ"),
    ];
}

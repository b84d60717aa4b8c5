namespace Revude;

public static partial class GameTexts
{
    // Subtitles for the sounds that tell the player something, keyed by the caption on the sound.
    static readonly Row[] Captions =
    [
        new("Caption.DoorLocked", "[The door rattles: locked]", "[Дверь дёргается: заперто]", "[Die Tür rüttelt: verschlossen]", "[Kapı sarsılıyor: kilitli]", "[La puerta traquetea: cerrada con llave]", "[ドアがガタつく：鍵がかかっている]"),
        new("Caption.DoorOpens", "[A door creaks open]", "[Скрипит открывающаяся дверь]", "[Eine Tür knarrt auf]", "[Bir kapı gıcırdayarak açılıyor]", "[Una puerta se abre crujiendo]", "[ドアがきしみながら開く]"),
        new("Caption.PlankDoor", "[A plank door bangs]", "[Хлопает дощатая дверь]", "[Eine Brettertür schlägt]", "[Tahta bir kapı çarpıyor]", "[Golpea una puerta de tablas]", "[板戸がバタンと鳴る]"),
        new("Caption.DoorCrash", "[A door crashes down]", "[С грохотом падает дверь]", "[Eine Tür kracht zu Boden]", "[Bir kapı gürültüyle düşüyor]", "[Una puerta cae con estruendo]", "[ドアが倒れる轟音]"),
        new("Caption.WoodBreaks", "[Wood splinters]", "[Трещит ломающееся дерево]", "[Holz splittert]", "[Tahta parçalanıyor]", "[La madera se astilla]", "[木が砕ける]"),
        new("Caption.CrateBreaks", "[A crate smashes]", "[Разлетается ящик]", "[Eine Kiste zerbirst]", "[Bir sandık parçalanıyor]", "[Una caja se hace añicos]", "[木箱が壊れる]"),
        new("Caption.WallBreaks", "[Bricks crash down]", "[Обрушиваются кирпичи]", "[Ziegel stürzen herab]", "[Tuğlalar yıkılıyor]", "[Se derrumban ladrillos]", "[レンガが崩れ落ちる]"),
        new("Caption.MetalGrinds", "[Metal scrapes and gives way]", "[Скрежещет и поддаётся металл]", "[Metall kreischt und gibt nach]", "[Metal gıcırdıyor ve yerinden çıkıyor]", "[El metal chirría y cede]", "[金属がきしんで外れる]"),
        new("Caption.LockOpens", "[A lock clicks open]", "[Щёлкает открывшийся замок]", "[Ein Schloss springt auf]", "[Bir kilit tık diye açılıyor]", "[Un cerrojo se abre con un clic]", "[カチッと鍵が開く]"),
        new("Caption.WrongCode", "[The keypad beeps]", "[Пищит кодовый замок]", "[Das Tastenfeld piept]", "[Tuş takımı bipliyor]", "[El teclado pita]", "[キーパッドが鳴る]"),
        new("Caption.Power", "[Electricity crackles and dies]", "[Треск тока, и всё затихает]", "[Strom knistert und erstirbt]", "[Elektrik cızırdayıp kesiliyor]", "[La electricidad chisporrotea y se apaga]", "[電気がはじけて消える]"),
        new("Caption.GrannyLaughs", "[The granny cackles]", "[Хохочет бабка]", "[Die Oma kichert hämisch]", "[Nine kıkırdıyor]", "[La abuela se ríe entre dientes]", "[老婆が笑う]"),
        new("Caption.GrandpaLaughs", "[The grandpa laughs]", "[Смеётся дед]", "[Der Opa lacht]", "[Dede gülüyor]", "[El abuelo se ríe]", "[老人が笑う]"),
        new("Caption.GrandpaWhistles", "[The grandpa whistles]", "[Дед свистит]", "[Der Opa pfeift]", "[Dede ıslık çalıyor]", "[El abuelo silba]", "[老人が口笛を吹く]"),
        new("Caption.GrannySteps", "[Footsteps close by: the granny]", "[Шаги рядом: бабка]", "[Schritte ganz nah: die Oma]", "[Yakında ayak sesleri: nine]", "[Pasos cerca: la abuela]", "[すぐ近くで足音：老婆]"),
        new("Caption.GrandpaSteps", "[Heavy footsteps close by: the grandpa]", "[Тяжёлые шаги рядом: дед]", "[Schwere Schritte ganz nah: der Opa]", "[Yakında ağır ayak sesleri: dede]", "[Pasos pesados cerca: el abuelo]", "[すぐ近くで重い足音：老人]"),
        new("Caption.DogSteps", "[Paws pattering close by]", "[Рядом топот лап]", "[Pfoten tappen ganz nah]", "[Yakında pati sesleri]", "[Patas cerca]", "[すぐ近くで足音：犬]"),
        new("Caption.DogBarks", "[A dog barks]", "[Лает собака]", "[Ein Hund bellt]", "[Bir köpek havlıyor]", "[Un perro ladra]", "[犬が吠える]"),
        new("Caption.DogSnarls", "[The dog snarls and lunges]", "[Собака рычит и бросается]", "[Der Hund knurrt und springt]", "[Köpek hırlayıp atılıyor]", "[El perro gruñe y se abalanza]", "[犬がうなって飛びかかる]"),
    ];
}

namespace Revude;

public static partial class GameTexts
{
    // The house advertisements and the ad layer's popups.
    static readonly Row[] Ads =
    [
        new("Ads.Label", "Advertisement", "Реклама", "Werbung", "Reklam", "Publicidad", "広告"),
        new("Ads.BannerBadge", "Ad", "Рекл.", "Anz.", "Rek.", "Anun.", "広告"),
        new("Ads.CloseIn", "Close in {0}", "Закрыть через {0}", "Schließen in {0}", "{0} sn sonra kapat", "Cerrar en {0}", "{0}秒後に閉じる"),
        new("Ads.RewardIn", "Reward in {0}", "Награда через {0}", "Belohnung in {0}", "{0} sn sonra ödül", "Recompensa en {0}", "{0}秒後に報酬"),
        new("Ads.RewardEarned", "Reward earned", "Награда получена", "Belohnung erhalten", "Ödül kazanıldı", "Recompensa obtenida", "報酬を獲得"),
        new("Ads.Promo.Chapters.Title", "Revude: Chapter 2", "Revude: Глава 2", "Revude: Kapitel 2", "Revude: Bölüm 2", "Revude: Capítulo 2", "Revude：第2章"),
        new("Ads.Promo.Chapters.Body",
            "The dog is awake now. Get away across the water by boat, or over the old bridge.",
            "Теперь не спит и собака. Уплыви на лодке или уйди по старому мосту.",
            "Jetzt ist auch der Hund wach. Entkomm mit dem Boot übers Wasser oder über die alte Brücke.",
            "Artık köpek de uyanık. Suyun üzerinden tekneyle ya da eski köprüden kaç.",
            "Ahora el perro también está despierto. Huye en barca o por el viejo puente.",
            "今度は犬も目を覚ました。ボートで水を渡るか、古い橋を越えて逃げろ。"),
        new("Ads.Promo.Chapters.Banner", "Chapter 2: escape by boat or bridge", "Глава 2: беги на лодке или по мосту", "Kapitel 2: Flucht per Boot oder Brücke", "Bölüm 2: tekneyle ya da köprüden kaç", "Capítulo 2: huye en barca o por el puente", "第2章：ボートか橋で脱出"),
        new("Ads.Promo.Achievements.Title", "Four ways out", "Четыре пути наружу", "Vier Wege hinaus", "Dört çıkış yolu", "Cuatro salidas", "4つの脱出法"),
        new("Ads.Promo.Achievements.Body",
            "The car, the bridge, the boat and the radio. Can you collect all four achievements?",
            "Машина, мост, лодка и рация. Соберёшь все четыре достижения?",
            "Das Auto, die Brücke, das Boot und das Funkgerät. Schaffst du alle vier Erfolge?",
            "Araba, köprü, tekne ve telsiz. Dört başarımın hepsini toplayabilir misin?",
            "El coche, el puente, la barca y la radio. ¿Conseguirás los cuatro logros?",
            "車、橋、ボート、そして無線機。4つの実績をすべて集められるか？"),
        new("Ads.Promo.Achievements.Banner", "Collect all four achievements", "Собери все четыре достижения", "Sammle alle vier Erfolge", "Dört başarımın hepsini topla", "Consigue los cuatro logros", "4つの実績をすべて集めよう"),
        new("Ads.Promo.Characters.Title", "Know your hosts", "Знай своих хозяев", "Kenne deine Gastgeber", "Ev sahiplerini tanı", "Conoce a tus anfitriones", "家の主を知れ"),
        new("Ads.Promo.Characters.Body",
            "Meet the granny, the grandpa and their dog in the character viewer, from a safe distance.",
            "Познакомься с бабкой, дедом и их собакой в галерее персонажей — с безопасного расстояния.",
            "Lerne Oma, Opa und ihren Hund in der Figurenansicht kennen, aus sicherer Entfernung.",
            "Karakter ekranında nineyle, dedeyle ve köpekleriyle tanış; güvenli bir mesafeden.",
            "Conoce a la abuela, al abuelo y a su perro en el visor de personajes, a una distancia segura.",
            "キャラクター画面でおばあさん、おじいさん、そして犬に会おう。安全な距離から。"),
        new("Ads.Promo.Characters.Banner", "Meet the granny, the grandpa and the dog", "Бабка, дед и собака ждут тебя", "Oma, Opa und der Hund warten", "Nine, dede ve köpek seni bekliyor", "La abuela, el abuelo y el perro te esperan", "おばあさん、おじいさん、犬が待っている"),
        new("Ads.Loading", "Loading ad…", "Загрузка рекламы…", "Werbung wird geladen…", "Reklam yükleniyor…", "Cargando anuncio…", "広告を読み込み中…"),
        new("Ads.NoAds", "No ads available right now. Please try again later.", "Сейчас нет доступной рекламы. Попробуйте позже.", "Gerade ist keine Werbung verfügbar. Bitte versuche es später noch einmal.", "Şu anda reklam yok. Lütfen daha sonra tekrar dene.", "No hay anuncios disponibles ahora. Inténtalo más tarde.", "現在利用できる広告がありません。後でもう一度お試しください。"),
        new("Ads.NoNetwork.Title", "No internet connection", "Нет подключения к интернету", "Keine Internetverbindung", "İnternet bağlantısı yok", "Sin conexión a internet", "インターネットに接続されていません"),
        new("Ads.NoNetwork.Body", "This game needs an internet connection. Connect and start the game again.", "Для этой игры нужен интернет. Подключитесь и запустите игру снова.", "Dieses Spiel braucht eine Internetverbindung. Verbinde dich und starte das Spiel neu.", "Bu oyun internet bağlantısı gerektirir. Bağlan ve oyunu yeniden başlat.", "Este juego necesita conexión a internet. Conéctate y vuelve a iniciar el juego.", "このゲームにはインターネット接続が必要です。接続してからゲームを再起動してください。"),
        new("Ads.NoNetwork.Ok", "OK", "ОК", "OK", "Tamam", "Aceptar", "OK"),
    ];
}

namespace Revude;

public static partial class GameTexts
{
    // What the character viewer calls each pose of the figures, keyed by the animation flag.
    static readonly Row[] Poses =
    [
        new("Pose.idle", "Waiting", "Ждёт", "Wartet", "Bekliyor", "Esperando", "待っている"),
        new("Pose.walk", "Walking", "Идёт", "Geht", "Yürüyor", "Caminando", "歩いている"),
        new("Pose.search", "Searching", "Ищет", "Sucht", "Arıyor", "Buscando", "探している"),
        new("Pose.attack", "Attacking", "Нападает", "Greift an", "Saldırıyor", "Atacando", "襲いかかる"),
        new("Pose.die", "Stunned", "Оглушён", "Betäubt", "Sersemlemiş", "Aturdido", "気絶している"),
        new("Pose.isIdle", "Waiting", "Ждёт", "Wartet", "Bekliyor", "Esperando", "待っている"),
        new("Pose.isWalking", "Walking", "Идёт", "Geht", "Yürüyor", "Caminando", "歩いている"),
        new("Pose.isWalking2", "Running", "Бежит", "Rennt", "Koşuyor", "Corriendo", "走っている"),
        new("Pose.isAttacking", "Attacking", "Нападает", "Greift an", "Saldırıyor", "Atacando", "襲いかかる"),
        new("Pose.isEat", "Eating", "Ест", "Frisst", "Yiyor", "Comiendo", "食べている"),
        new("Pose.none", "Stunned", "Оглушён", "Betäubt", "Sersemlemiş", "Aturdido", "気絶している"),
    ];

    /// <summary>The name of a figure's pose for the player; "" for a flag without one, so an animation's own name never shows.</summary>
    public static string PoseName(string flag)
    {
        var key = "Pose." + (flag.Length == 0 ? "none" : flag);
        var text = Get(key);
        return text == key ? "" : text;
    }
}

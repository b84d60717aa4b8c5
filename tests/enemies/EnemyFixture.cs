/*
 * Sets up a small world in a fixed order that the enemy tests rely on. Texts and game mode come
 * first, then floor, player, spawn point and skull counter, then the caller's own objects, and the
 * enemy last, so its first frame finds them all. One frame has already run when the constructor
 * returns. The game mode and other globals are static, so tests set them after construction when
 * that first frame must not see them.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.Rendering;
using Revude.Engine.UI;

namespace Revude.Tests.Enemies;

/// <summary>
/// A flat yard with the player, a spawn point, the skull counter and one enemy made from its
/// real template. The enemy stands at the origin facing +z.
/// </summary>
public sealed class EnemyFixture : IDisposable
{
    public GameTestWorld T { get; }
    public World World => T.World;
    public GameObject Player { get; }
    public GameObject Enemy { get; }
    public GameObject Spawn { get; }

    public EnemyFixture(string template, int gameMode = 1, Vector3? playerAt = null, Action<World>? before = null)
    {
        T = new GameTestWorld();
        VariblesGlobalText.Fill("English");
        VariblesGlobal.GameMode = gameMode;
        var floor = World.Create("Floor");
        // A box one unit thick centred at -0.5 puts the walking surface at exactly y = 0.
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<Collider>().Size = new Vector3(200, 1, 200);

        Player = World.Create("FPSController");
        Player.Tag = "Player";
        Player.Position = playerAt ?? new Vector3(0, 0.9f, 30);
        var cc = Player.AddComponent<CharacterController>();
        cc.Center = Vector3.Zero;
        cc.Radius = 0.35f;
        var head = World.Create("PlayerHeadCollider", Player);
        head.Tag = "PlayerHead";
        head.LocalPosition = new Vector3(0, 0.75f, 0);
        head.AddComponent<Collider>().Size = new Vector3(0.9f, 0.45f, 0.9f);
        var eye = World.Create("FirstPersonCharacter", Player);
        eye.LocalPosition = new Vector3(0, 0.7f, 0);
        eye.AddComponent<Camera>();

        Spawn = World.Create("SpawnPoint");
        Spawn.Position = new Vector3(20, 0.9f, -20);
        var canvas = World.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>();
        var skull = World.Create("IcoSkullText", canvas);
        skull.AddComponent<UiRect>();
        skull.AddComponent<UiText>().Text = "0";
        // The last chance to add objects that the enemy looks up when it starts.
        before?.Invoke(World);

        Enemy = World.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotNull(Enemy);
        T.Frames(1);
    }

    public T Get<T>() where T : class => Enemy.GetComponent<T>()!;

    /// <summary>
    /// Takes the point on the floor and adds 0.9 for the body's centre; the constructor's playerAt
    /// is the centre itself.
    /// </summary>
    public void PlayerAt(Vector3 feet) => Player.Position = feet + new Vector3(0, 0.9f, 0);

    public void Dispose() => T.Dispose();
}

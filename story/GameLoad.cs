/*
 * Start clears the run's values in the static VariblesGlobal, which outlive a scene, so nothing
 * carries over from the last attempt. It then stores the lock code there, hands each Spawns pair
 * to PlaceOnSpawn and ends with Badge. From then on Update only advances a timer, and acts on it
 * through DogVoice when the scene name cached by Start is "game2".
 */
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Rendering;

namespace Revude;

/// <summary>
/// Prepares a chapter when its scene starts: resets the per-level state, makes the code of the
/// code lock, scatters five items over their spawn points and shows the game-mode badge. In
/// chapter 2 it also makes the dog bark on a 50-second timetable.
/// </summary>
public sealed class GameLoad : Component
{
    /// <summary>Spawn-point tag and the item moved to one of its points, in the order they are placed.</summary>
    internal static readonly (string Tag, string Item)[] Spawns =
    {
        ("GreenKey", "gm_KeyGreen"),
        ("RedKey", "gm_KeyRed"),
        ("SpawnScrewdriver", "gm_screwdriver"),
        ("Kusachki", "gm_kusachki"),
        ("SpawnWheel", "gm_wheel1"),
    };

    public GameObject? canvas;
    /// <summary>
    /// Scratch list handed to World.FindAllWithTag for each tag in turn; PlaceOnSpawn does not
    /// clear it and counts on that call to replace the old contents.
    /// </summary>
    public List<GameObject> respawns = new();
    public int SelectSpawn;
    public string sceneName = "";
    /// <summary>
    /// Barks done in the current round: 0, 1 or 2. It keeps a bark from repeating on each frame
    /// past its time.
    /// </summary>
    public int StateSoundDog;
    public float TimeAll;

    /// <summary>
    /// Mixed into the seed so that calls within the same clock tick still get different seeds.
    /// </summary>
    static int numberCalls;

    protected override void Start()
    {
        VariblesGlobal.SelectObject = "";
        VariblesGlobal.PlayerHide = 0;
        VariblesGlobal.SelectObjectOld = "";
        VariblesGlobal.Death = 0;
        VariblesGlobal.Ammo = 0;
        VariblesGlobal.BankaEnergy = 0;
        VariblesGlobal.EnergySpeed = 0f;
        VariblesGlobal.game2_OpenDoor = 0;
        VariblesGlobal.game2_PosGrandPA = 0;
        VariblesGlobal.Wrench = 0;
        VariblesGlobal.Wrench2 = 0;
        VariblesGlobal.Wrench3 = 0;
        VariblesGlobal.Wrench4 = 0;
        VariblesGlobal.game2_Gvozdi = 0;
        VariblesGlobal.carKoleso = 0;
        VariblesGlobal.carBenzin = 0;
        VariblesGlobal.PauseGame = false;

        StateSoundDog = 0;
        TimeAll = 0f;
        sceneName = World.Scenes.ActiveName;

        // In "game2" the panel stays, because PromoGame2 removes it when the intro ends; elsewhere
        // it goes at once.
        if (sceneName == "game2")
        {
            var meat = Find("gm_meat");
            if (meat != null) VariblesGlobal.game2_meatCoor = meat.Position;
        }
        else DestroyObject(Find("PanelBlock"));

        var cam = Find("CameraFPS")?.GetComponent<Camera>();
        if (cam != null)
        {
            cam.Enabled = false;
            cam.Enabled = true;
        }

        // The upper bound is excluded, so codes run from 1001 to 9998 and have four digits.
        VariblesGlobal.CODEnumberGenerate = RandomNumber(1001, 9999).ToString(CultureInfo.InvariantCulture);
        var codeLabel = Find("textcode")?.GetComponent<Text3D>();
        if (codeLabel != null) codeLabel.Text = VariblesGlobal.CODEnumberGenerate;

        foreach (var (tag, item) in Spawns) PlaceOnSpawn(tag, item);

        // Other modes get no badge. Modes 2 and 3 alone set SpeedKick here; otherwise it keeps its
        // earlier value.
        switch (VariblesGlobal.GameMode)
        {
            case 0: Badge("UI/icoGhost", "icoGhost"); break;
            case 2: Badge("UI/icoDevil", "icoDevil"); VariblesGlobal.SpeedKick = 750f; break;
            case 3: Badge("UI/IcoChick", "IcoChick"); VariblesGlobal.SpeedKick = 250f; break;
        }
    }

    void PlaceOnSpawn(string tag, string itemName)
    {
        World.FindAllWithTag(tag, respawns);
        if (respawns.Count == 0)
        {
            // Without a point the item stays where the scene put it.
            Log.Warn($"level start: no spawn point tagged \"{tag}\"");
            return;
        }
        SelectSpawn = World.Random.Range(0, respawns.Count);
        var item = Find(itemName);
        if (item != null) item.Position = respawns[SelectSpawn].Position;
        else Log.Warn($"level start: no item \"{itemName}\" to place");
        // The chosen point goes too, so this must come after its position is read.
        foreach (var point in respawns) DestroyObject(point);
    }

    void Badge(string template, string objectName)
    {
        var parent = canvas ?? Find("Canvas");
        var badge = parent != null ? World.Instantiate(template, parent) : null;
        if (badge != null) badge.Name = objectName;
    }

    /// <summary>An integer from min up to but not including max, from a generator made anew for each call.</summary>
    public static int RandomNumber(int min, int max)
        => new System.Random(unchecked(Environment.TickCount * 397 ^ ++numberCalls * 7919)).Next(min, max);

    protected override void Update()
    {
        TimeAll += Time.Delta;
        // Barks come just after 15 s and 38 s, and the reset past 50 s starts a new round. The
        // checks run in sequence, so a single frame jumping from 10 s to 40 s would bark twice.
        if (TimeAll > 15f && StateSoundDog == 0 && sceneName == "game2")
        {
            StateSoundDog = 1;
            DogVoice();
        }
        if (TimeAll > 38f && StateSoundDog == 1 && sceneName == "game2")
        {
            StateSoundDog = 2;
            DogVoice();
        }
        if (TimeAll > 50f)
        {
            StateSoundDog = 0;
            TimeAll = 0f;
        }
    }

    void DogVoice()
    {
        // The state has already advanced, so a missing dog means a skipped bark, not a later
        // retry.
        var dog = Find("DogGrandPa");
        if (dog != null) World.Instantiate("sound/soundDogVoice", dog.Position, System.Numerics.Quaternion.Identity);
    }
}

/*
 * Turns the item names held in VariblesGlobal into what the player sees in the hand and what lies
 * in the world. Start looks up and caches the scene objects; Update then compares SelectObject
 * with SelectObjectOld, picks the row of Items to treat this frame and takes it through showing,
 * the used-up check and the put-down, in that order. A swap spreads over two frames: the first
 * puts the old item away, the second shows the new one. SelectObject, ActionDropDown and
 * EnergySpeed are shared state that is written here as well as read.
 */
using System.Numerics;
using Revude.Engine;
using Revude.Engine.Rendering;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The player's hand. Every frame it brings the first-person view in line with SelectObject:
/// shows the held item's hand model in its pose, and when the item changes puts the previous
/// one back into the world in front of the player (unless it was used up). It also drives the
/// blood overlay, the crouch buttons and the energy-drink bonus.
/// </summary>
public sealed class MeHuman : Component
{
    /// <summary>One row of the item table: hand model, pose, lying object and where a drop puts it.</summary>
    public sealed record Item(string Name, string HandModel, string Pose, string WorldObject, Vector3 DropOffset);

    /// <summary>
    /// Name must match SelectObject exactly, case included, and be unique, because byName keeps
    /// only the last row of a name. Rows may share a hand model, as wheel1 and wheel2 do.
    /// </summary>
    public static readonly Item[] Items =
    [
        new("Axe", "FPS_axe", "sawpos", "gm_axe", new(0.6f, 0, 0)),
        new("canoePaddle", "FPS_canoe_paddle", "sawpos", "gm_canoe_paddle", Vector3.Zero),
        new("Code", "FPS_tabcode", "keypos", "gm_tabcode", Vector3.Zero),
        new("Crowbar", "FPS_crowbar", "sawpos", "gm_crowbar", new(0.6f, 0, 0.3f)),
        new("jerrycan", "FPS_jerrycan", "wood", "gm_jerrycan", Vector3.Zero),
        new("keycar", "FPS_keycar", "keypos", "gm_keycar", Vector3.Zero),
        new("KeyDark", "FPS_keyDark", "keypos", "gm_KeyDark", Vector3.Zero),
        new("KeyGreen", "FPS_keyGreen", "keypos", "gm_KeyGreen", Vector3.Zero),
        new("KeyRed", "FPS_keyRed", "keypos", "gm_KeyRed", Vector3.Zero),
        new("Knife", "FPS_knife", "sawpos", "gm_knife", new(0.1f, 0, 0)),
        new("Kusachki", "FPS_kusachki", "sawpos", "gm_kusachki", new(0.3f, 0, 0)),
        new("map", "FPS_map", "wood", "gm_map", Vector3.Zero),
        new("meat", "FPS_meat", "wood", "gm_meat", Vector3.Zero),
        new("Molotok", "FPS_molotok", "sawpos", "gm_molotok", Vector3.Zero),
        new("Pistol", "FPS_pistol", "pistol", "gm_Pistol", Vector3.Zero),
        new("Saw", "FPS_saw", "sawpos", "gm_Saw", new(0, 0, -0.3f)),
        new("Screwdriver", "FPS_screwdriver", "sawpos", "gm_screwdriver", new(0, 0, -0.1f)),
        new("wheel1", "FPS_wheel", "wood", "gm_wheel1", Vector3.Zero),
        new("wheel2", "FPS_wheel", "wood", "gm_wheel2", Vector3.Zero),
        new("Wood", "FPS_wood", "wood", "gm_wood", new(0.2f, 0.24f, -1.5f)),
        new("wrench01", "FPS_wrench01", "sawpos", "gm_wrench01", new(0.1f, 0, 0)),
    ];

    /// <summary>
    /// SetAnimate clears just these flags, so a pose used in Items has to be listed here or it
    /// would stay set beside the next one.
    /// </summary>
    static readonly string[] Poses = { "pistol", "keypos", "sawpos", "wood" };

    public GameObject? Player, MyHand, FPSimpulse;
    public GameObject? IcoShoot, IcoDropDown, IcoBullet, CanvasBlood, icoDownUp;
    public string AnimT2 = "";
    public string TMP_selectObject = "";

    readonly Dictionary<string, GameObject?> handModels = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject?> worldObjects = new(StringComparer.Ordinal);
    readonly Dictionary<string, Item> byName = new(StringComparer.Ordinal);
    Animator? animator;
    UiText? bulletText;
    Text3D? codeText;

    protected override void Start()
    {
        FPSimpulse = Find("FPSimpulse");
        Player = Find("FPSController");
        MyHand = Find("FPSHand2");
        animator = MyHand?.GetComponent<Animator>() ?? MyHand?.GetComponentInChildren<Animator>();
        foreach (var item in Items)
        {
            byName[item.Name] = item;
            // Rows that share a model need one lookup. A model that is not found is stored as null
            // and not searched for again; its item is then held with no model shown.
            if (!handModels.ContainsKey(item.HandModel)) handModels[item.HandModel] = Find(item.HandModel);
        }
        codeText = Find("FPS_textcode")?.GetComponent<Text3D>();
        MyHand?.SetActive(false);
        foreach (var m in handModels.Values) m?.SetActive(false);
        foreach (var item in Items) worldObjects[item.Name] = Find(item.WorldObject);
        SetAnimate("pistol");
        IcoShoot = HideFound("IcoShoot");
        IcoDropDown = HideFound("IcoDropDown");
        IcoBullet = HideFound("IcoBullet");
        CanvasBlood = HideFound("CanvasBlood");
        icoDownUp = Find("icoDownUp");
        bulletText = Find("IcoBulletText")?.GetComponent<UiText>();
    }

    GameObject? HideFound(string objectName)
    {
        var o = Find(objectName);
        o?.SetActive(false);
        return o;
    }

    /// <summary>Switches the hand's pose: all four flags off, then the given one on; nothing if it is already the last one set.</summary>
    public void SetAnimate(string flag)
    {
        // Update calls this on each frame with an item in hand, so repeats stop here. Setting
        // AnimT2 to "" when the hand is hidden makes the next call write the flags again, even
        // from Axe to Knife, which share sawpos.
        if (flag == AnimT2) return;
        AnimT2 = flag;
        if (animator == null) return;
        foreach (var p in Poses) animator.SetBool(p, false);
        animator.SetBool(flag, true);
    }

    protected override void Update()
    {
        CanvasBlood?.SetActive(VariblesGlobal.tCanvasBlood == 1);
        icoDownUp?.SetActive(VariblesGlobal.tCanvasUpDown == 0);

        if (VariblesGlobal.BankaEnergyTime > 0f)
        {
            VariblesGlobal.BankaEnergyTime -= Time.Delta;
            VariblesGlobal.EnergySpeed = 2f;
            // The bonus ends while the last 2 seconds still count down: a time of 10 gives about 8
            // seconds of extra speed.
            if (VariblesGlobal.BankaEnergyTime <= 2f) VariblesGlobal.EnergySpeed = 0f;
        }
        else VariblesGlobal.EnergySpeed = 0f;

        // After a change this frame still treats the old item, so that it can be put down. From
        // Axe to Knife, TMP_selectObject is Axe now and Knife next frame; from nothing to Axe it
        // is empty now, and the empty-hand branch below cancels the request of 2.
        if (VariblesGlobal.SelectObject == VariblesGlobal.SelectObjectOld)
            TMP_selectObject = VariblesGlobal.SelectObject;
        else
        {
            if (VariblesGlobal.SelectObjectOld != "") World.Instantiate("Sound/SoundPut");
            VariblesGlobal.ActionDropDown = 2;
            TMP_selectObject = VariblesGlobal.SelectObjectOld;
        }
        // Has to follow the comparison, and makes a change count for one frame only.
        VariblesGlobal.SelectObjectOld = VariblesGlobal.SelectObject;

        // An empty or unlisted name means an empty hand, and a pending drop request is discarded.
        if (!byName.TryGetValue(TMP_selectObject, out var item))
        {
            MyHand?.SetActive(false);
            IcoDropDown?.SetActive(false);
            VariblesGlobal.ActionDropDown = 0;
            AnimT2 = "";
            return;
        }

        var model = handModels[item.HandModel];
        IcoDropDown?.SetActive(true);
        MyHand?.SetActive(true);
        model?.SetActive(true);
        SetAnimate(item.Pose);
        // Runs on the put-down frame too, so it must precede the drop, which then overrides the
        // hiding and the position given here to the lying meat or board.
        WhileHeld(item);

        // Tested before the drop so that a spent item is not put back. Clearing SelectObject looks
        // like a change next frame and requests a drop of the jerrycan, say; carBenzin is still
        // nonzero then, so this branch cancels it.
        if (IsUsedUp(item.Name))
        {
            IcoDropDown?.SetActive(false);
            VariblesGlobal.ActionDropDown = 0;
            MyHand?.SetActive(false);
            model?.SetActive(false);
            VariblesGlobal.SelectObject = "";
            AnimT2 = "";
            return;
        }

        if (VariblesGlobal.ActionDropDown < 1) return;
        IcoDropDown?.SetActive(false);
        if (item.Name == "Pistol")
        {
            IcoBullet?.SetActive(false);
            IcoShoot?.SetActive(false);
        }
        VariblesGlobal.ActionDropDown = 0;
        MyHand?.SetActive(false);
        model?.SetActive(false);
        var lying = WorldObject(item);
        if (lying != null)
        {
            // DropOffset is added along the world axes and does not turn with the player: Wood
            // from (2, 1, 3) aims at (2.2, 1.24, 1.5).
            var wanted = (FPSimpulse?.Position ?? Player?.Position ?? Vector3.Zero) + item.DropOffset;
            // Placed while still hidden, so the casts that find its place do not meet the item itself.
            if (Player != null) PutDownSpot.Place(lying, Player, wanted);
            else lying.Position = wanted;
            lying.SetActive(true);
        }
        AnimT2 = "";
    }

    GameObject? WorldObject(Item item)
    {
        var o = worldObjects[item.Name];
        // A missing or destroyed object is searched for again on each call, so one that appears
        // after Start is still picked up. Start must have filled the entry for the row first.
        if (o == null || o.IsDestroyed)
        {
            o = Find(item.WorldObject);
            worldObjects[item.Name] = o;
        }
        return o;
    }

    void WhileHeld(Item item)
    {
        switch (item.Name)
        {
            case "Code":
                if (codeText == null || codeText.IsDestroyed) codeText = Find("FPS_textcode")?.GetComponent<Text3D>();
                if (codeText != null) codeText.Text = VariblesGlobal.CODEnumberGenerate;
                break;
            case "meat":
            {
                var m = WorldObject(item);
                // Repeated every frame while the meat is held, so its hidden world object follows
                // game2_meatCoor.
                if (m != null) { m.SetActive(false); m.Position = VariblesGlobal.game2_meatCoor; }
                break;
            }
            case "Pistol":
                IcoShoot?.SetActive(true);
                IcoBullet?.SetActive(true);
                if (bulletText == null || bulletText.IsDestroyed) bulletText = Find("IcoBulletText")?.GetComponent<UiText>();
                if (bulletText != null) bulletText.Text = AmmoText(VariblesGlobal.Ammo);
                break;
            case "Wood":
            {
                // The board may have been found only after the hand started (it appears when sawn loose).
                var w = WorldObject(item);
                w?.SetActive(false);
                break;
            }
        }
    }

    static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Called every frame while the pistol is held; counts from 0 to 99 reuse a ready string, while
    /// 100 or -1 is formatted anew.
    /// </summary>
    static string AmmoText(int n) => n >= 0 && n < SmallNumbers.Length ? SmallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Judged from the state of the world, not from a flag on the item: a wheel or board counts as
    /// spent once Find returns its fitted counterpart.
    /// </summary>
    bool IsUsedUp(string name) => name switch
    {
        "jerrycan" => VariblesGlobal.carBenzin != 0,
        "wheel1" => Find("NormalCar1_FrontLeftWheel") != null,
        "wheel2" => Find("NormalCar1_FrontRightWheel") != null,
        "Wood" => Find("set_wood") != null,
        _ => false,
    };
}

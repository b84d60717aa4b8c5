using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>The info box itself: shows the pending message and removes the box after its time.</summary>
public sealed class infoboxText : Component
{
    public float TimeLeft = 5f;

    protected override void Start()
    {
        var label = Find("infoboxText")?.GetComponent<UiText>();
        if (label != null) label.Text = VariblesGlobal.infoboxText ?? "";
    }

    protected override void Update()
    {
        TimeLeft -= Time.Delta;
        if (TimeLeft <= 0f) DestroyObject(GameObject);
    }
}

/// <summary>The drop button: empties the hand; the hand lays the item down next frame.</summary>
public sealed class IcoDropDown : Component
{
    public void ClickIco()
    {
        VariblesGlobal.SelectObject = "";
        VariblesGlobal.ActionDropDown = 1;
        World.Instantiate("Sound/SoundPut");
    }
}

/// <summary>The stun gun's trigger: one charge sends a shot along the view.</summary>
public sealed class IcoShoot : Component
{
    public GameObject? PlayerC, BulletPos;

    protected override void Start()
    {
        PlayerC = Find("FirstPersonCharacter");
        BulletPos = Find("BulletPos");
    }

    public void Shoot()
    {
        if (VariblesGlobal.PlayerHide == 1) return;
        if (VariblesGlobal.Ammo >= 1)
        {
            VariblesGlobal.Ammo -= 1;
            var label = Find("IcoBulletText")?.GetComponent<UiText>();
            if (label != null) label.Text = VariblesGlobal.Ammo.ToString(CultureInfo.InvariantCulture);
            var from = BulletPos?.Position ?? PlayerC?.Position ?? GameObject.Position;
            var shot = World.Instantiate("bullet", from, PlayerC?.Rotation ?? System.Numerics.Quaternion.Identity);
            var body = shot?.GetComponent<Rigidbody>();
            if (body != null && PlayerC != null) body.AddForce(PlayerC.Forward * 1300f, ForceMode.Force);
            World.Instantiate("Sound/electricsound", GameObject.Position, System.Numerics.Quaternion.Identity);
        }
        else InfoBox.Show(World, VariblesGlobalText.Text1);
    }
}

/// <summary>The energy-drink button: a drink gives a minute of extra speed.</summary>
public sealed class IcoBankaEnergy : Component
{
    public GameObject? TextBankaEnergy;

    protected override void Start()
    {
        TextBankaEnergy = Find("TextBankaEnergy");
        ShowCount();
    }

    void ShowCount()
    {
        var label = TextBankaEnergy?.GetComponent<UiText>();
        if (label != null) label.Text = VariblesGlobal.BankaEnergy.ToString(CultureInfo.InvariantCulture);
    }

    public void StartEnergy()
    {
        if (VariblesGlobal.BankaEnergyTime > 0f) return;
        VariblesGlobal.BankaEnergyTime = 60f;
        VariblesGlobal.BankaEnergy -= 1;
        ShowCount();
        World.Instantiate("Sound/SoundDrink");
        if (VariblesGlobal.BankaEnergy <= 0) DestroyObject(GameObject);
    }
}

/// <summary>The settings button of the HUD.</summary>
public sealed class IcoSetup : Component
{
    public GameObject? quitPanel;
    public void ShowSetup() => quitPanel?.SetActive(true);
}

/// <summary>The pulsing surveillance-camera warning.</summary>
public sealed class IcoCamera : Component
{
    public float Size = 140f;
    public float SizePlus;
    UiRect? rect;

    protected override void Start() => rect = GetComponent<UiRect>();

    protected override void Update()
    {
        rect?.SetSize(Size, Size);
        if (Size <= 140f) SizePlus = 70f * Time.Delta;
        if (Size >= 180f) SizePlus = -70f * Time.Delta;
        Size += SizePlus;
    }
}

/// <summary>The present icon: it goes away when the connection check cannot reach the internet.</summary>
public sealed class IcoPresent : Component
{
    /// <summary>Page fetched to check the connection.</summary>
    public string CheckAddress = "https://www.example.com/";

    protected override void Start() => StartRoutine(Check());

    IEnumerator Check()
    {
        var request = World.App.WebGet(CheckAddress);
        yield return Wait.Until(() => request.IsCompleted);
        if (request.IsFaulted || request.IsCanceled || request.Result.IsNetworkError) DestroyObject(GameObject);
    }
}

public sealed class ShootBool : Component { }

/// <summary>Removes its object when its timer runs out.</summary>
public sealed class Destroy : Component
{
    public float DestroyTimer = 2f;

    protected override void Update()
    {
        DestroyTimer -= Time.Delta;
        if (DestroyTimer <= 0f) DestroyObject(GameObject);
    }
}

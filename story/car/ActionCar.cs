using Revude.Engine;

namespace Revude;

/// <summary>
/// The old people's car in the garage, the way out of chapter 1. A tap with a wheel or the petrol
/// can fits it; every tap then tells what is still missing, and with both wheels on, the petrol in
/// and the key in hand the player drives away into the ending.
/// </summary>
public sealed class ActionCar : Touchable
{
    public GameObject? NormalCar1_FrontLeftWheel, NormalCar1_FrontRightWheel;

    protected override float Range => 5f;

    protected override void SceneStart()
    {
        NormalCar1_FrontLeftWheel = Find("NormalCar1_FrontLeftWheel");
        NormalCar1_FrontRightWheel = Find("NormalCar1_FrontRightWheel");
        NormalCar1_FrontLeftWheel?.SetActive(false);
        NormalCar1_FrontRightWheel?.SetActive(false);
        VariblesGlobal.carKoleso = 0;
        VariblesGlobal.carBenzin = 0;
    }

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (InRange()) MarkDown();
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) TakeObject();
    }

    public void TakeObject()
    {
        // The hand sees the emptied hand next frame and, because the wheel now shows on the car
        // (or the petrol is in), does not lay the part back on the floor.
        if (VariblesGlobal.SelectObject == "wheel1") Mount(NormalCar1_FrontLeftWheel);
        if (VariblesGlobal.SelectObject == "wheel2") Mount(NormalCar1_FrontRightWheel);
        if (VariblesGlobal.SelectObject == "jerrycan")
        {
            VariblesGlobal.SelectObject = "";
            VariblesGlobal.carBenzin += 1;
            SoundComplete();
        }

        if (VariblesGlobal.carKoleso <= 1) ShowInfo(VariblesGlobalText.Text5);
        else if (VariblesGlobal.carBenzin == 0) ShowInfo(VariblesGlobalText.Text6);
        else if (VariblesGlobal.SelectObject == "keycar") DriveAway();
        else ShowInfo(VariblesGlobalText.Text7);
    }

    void Mount(GameObject? wheel)
    {
        wheel?.SetActive(true);
        VariblesGlobal.SelectObject = "";
        VariblesGlobal.carKoleso += 1;
        SoundComplete();
    }

    public void SoundComplete() => Escape.SoundComplete(World);

    void DriveAway()
    {
        if (VariblesGlobal.Level < 2)
        {
            VariblesGlobal.Level = 1;
            SaveLoadG.SaveData();
        }
        Escape.ShowLoadingOverlay(World);
        SoundComplete();
        VariblesGlobal.Achievement1 = 1;
        SaveLoadG.SaveData();
        World.Scenes.Load("final");
    }
}

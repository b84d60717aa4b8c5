using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

/// <summary>
/// The present icon: a press gives an energy drink and the present is gone. It goes away too
/// when the connection check cannot reach the internet.
/// </summary>
public sealed class IcoPresent : Component
{
    /// <summary>Page fetched to check the connection.</summary>
    public string CheckAddress = "https://www.example.com/";

    protected override void Start() => StartRoutine(Check());

    public void Open()
    {
        if (World.IsLeaving(GameObject)) return;
        IcoBankaEnergy.Give(World);
        InfoBox.Show(World, VariblesGlobalText.Text57);
        DestroyObject(GameObject);
    }

    IEnumerator Check()
    {
        var request = World.App.WebGet(CheckAddress);
        yield return Wait.Until(() => request.IsCompleted);
        if (request.IsFaulted || request.IsCanceled || request.Result.IsNetworkError) DestroyObject(GameObject);
    }
}

using System.Collections;
using System.Globalization;
using Revude.Engine;
using Revude.Engine.Physics;
using Revude.Engine.UI;

namespace Revude;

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

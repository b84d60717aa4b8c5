using Revude.Engine;

namespace Revude;

/// <summary>
/// The way out of chapter 2, by boat or over the bridge: the achievement and the chapter's
/// progress are saved, the ending learns which way it was, the loading overlay covers the
/// screen and "final2" loads.
/// </summary>
public static class Game2Escape
{
    public const int ByBoat = 0, OverTheBridge = 1;

    public static void Leave(World world, int way)
    {
        if (way == OverTheBridge) VariblesGlobal.Achievement2 = 1;
        else VariblesGlobal.Achievement3 = 1;
        if (VariblesGlobal.Level <= 2) VariblesGlobal.Level = 2;
        SaveLoadG.SaveData();
        VariblesGlobal.game2_Final = way;
        Escape.ShowLoadingOverlay(world);
        Escape.SoundComplete(world);
        world.Scenes.Load("final2");
    }
}

using Revude.Engine;

namespace Revude;

/// <summary>The canoe at the jetty: with the paddle in hand, a tap paddles away to the ending.</summary>
public sealed class canoe : Touchable
{
    protected override float Range => 4f;

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (!InRange()) return;
        if (VariblesGlobal.SelectObject == "canoePaddle") MarkDown();
        else ShowInfo(VariblesGlobalText.Text46);
    }

    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (TapAccepted()) TakeObject();
    }

    public void TakeObject() => Game2Escape.Leave(World, Game2Escape.ByBoat);
}

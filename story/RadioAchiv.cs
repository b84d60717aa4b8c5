using Revude.Engine;
using Revude.Engine.Audio;

namespace Revude;

/// <summary>
/// The old radio in the living room. Its tune plays from the start, silent; a tap turns it up or
/// down again. The first tap ever earns the radio achievement.
/// </summary>
public sealed class RadioAchiv : Touchable
{
    public AudioSource? AudioSource1;

    protected override void SceneStart()
    {
        AudioSource1 = GetComponent<AudioSource>();
        if (AudioSource1 != null) AudioSource1.Volume = 0f;
    }

    protected override void OnTouchDown(in TouchEvent touch)
    {
        if (InRange()) MarkDown();
    }

    // A long press switches it too: only the distance counts.
    protected override void OnTouchUp(in TouchEvent touch)
    {
        if (InRange()) TakeObject();
    }

    public void TakeObject()
    {
        if (VariblesGlobal.Achievement4 == 0)
        {
            VariblesGlobal.Achievement4 = 1;
            SaveLoadG.SaveData();
        }
        if (AudioSource1 == null) return;
        AudioSource1.Volume = AudioSource1.Volume == 0f ? 1f : 0f;
    }
}
